namespace Pinfall.Engine.Content;

/// <summary>
/// A piece of content (a template, a sound, a skeleton, a settings file) could not be loaded.
/// The message names the file and, where it applies, the place inside it and what was expected.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }

    public ContentException(string message, Exception inner) : base(message, inner) { }
}
