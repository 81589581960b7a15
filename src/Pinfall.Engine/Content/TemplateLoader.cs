using System.Text.Json;

namespace Pinfall.Engine.Content;

/// <summary>Reads a template file, checks all of it and turns it into a <see cref="Template"/>.</summary>
internal static class TemplateLoader
{
    /// <param name="path">Content path without extension, already normalized by the library.</param>
    /// <param name="file">The file on disk.</param>
    public static Template Load(ContentLibrary library, string path, string file)
    {
        string display = path + ".json";
        TemplateLoadChain.Frame frame = TemplateLoadChain.Enter(library, path);
        try
        {
            byte[] bytes = JsonFile.Read(file, display);
            using JsonDocument document = JsonFile.Parse(bytes, display);
            var compiler = new TemplateCompiler(library, path, display, frame);
            return new Template(path, compiler.Compile(document.RootElement));
        }
        finally
        {
            TemplateLoadChain.Leave(frame);
        }
    }
}
