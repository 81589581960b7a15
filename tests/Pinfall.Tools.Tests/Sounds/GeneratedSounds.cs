/*
 * Runs the command in its constructor and keeps the exit code and both texts instead of asserting,
 * so a failed run shows up in the tests that read them. The folder lives until Dispose, which
 * xUnit calls once the collection's tests are done.
 */
using Pinfall.Engine.Audio;
using Pinfall.Tools.Commands;

namespace Pinfall.Tools.Tests.Sounds;

/// <summary>One run of <c>sounds --out</c> into a temporary folder, shared by the tests that inspect its files.</summary>
public sealed class GeneratedSounds : IDisposable
{
    public GeneratedSounds()
    {
        Directory = TempFolder.Create();
        StringWriter output = new();
        StringWriter error = new();
        ExitCode = CommandLineRunner.Invoke(ToolRoot.Create(), ["sounds", "--out", Directory], output, error);
        Output = output.ToString();
        Error = error.ToString();
    }

    public string Directory { get; }

    public int ExitCode { get; }

    public string Output { get; }

    public string Error { get; }

    public string PathOf(string name) => Path.Combine(Directory, name + ".wav");

    public AudioClip Load(string name) => AudioClip.LoadWav(PathOf(name));

    public void Dispose() => TempFolder.Delete(Directory);
}
