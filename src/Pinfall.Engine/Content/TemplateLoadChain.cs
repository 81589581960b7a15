namespace Pinfall.Engine.Content;

/// <summary>
/// The templates being loaded on this thread, outermost first, each with the place in its file that
/// asked for the next one; a file that asks for one of them again closes a loop.
/// </summary>
internal static class TemplateLoadChain
{
    [ThreadStatic] private static List<Frame>? frames;

    /// <summary>Starts loading a template; throws when that would close a loop.</summary>
    public static Frame Enter(ContentLibrary library, string path)
    {
        frames ??= new List<Frame>();
        int start = frames.FindIndex(f => ReferenceEquals(f.Library, library) && f.Path == path);
        if (start >= 0)
        {
            Frame first = frames[start];
            string loop = string.Join(" -> ", frames.Skip(start).Select(f => f.Path).Append(path));
            bool nesting = frames.Skip(start).All(f => f.Nesting);
            throw new ContentException(nesting
                ? $"{first.Path}.json: {first.Location}: template nesting loops: {loop}"
                : $"{first.Path}.json: {first.Location}: templates refer to each other in a loop: {loop}");
        }
        var frame = new Frame(library, path);
        frames.Add(frame);
        return frame;
    }

    public static void Leave(Frame frame) => frames?.Remove(frame);

    /// <summary>A template being loaded and what it is waiting for.</summary>
    public sealed class Frame(ContentLibrary library, string path)
    {
        public ContentLibrary Library { get; } = library;

        public string Path { get; } = path;

        /// <summary>Where in the file the template currently being loaded from here was named.</summary>
        public string Location { get; private set; } = "$";

        /// <summary>Whether that template is nested here (true) or held by a field (false).</summary>
        public bool Nesting { get; private set; }

        public void Await(string location, bool nesting)
        {
            Location = location;
            Nesting = nesting;
        }
    }
}
