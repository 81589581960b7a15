/*
 * Builds the `sounds` command, which has SoundWriter fill a folder and then prints a table of the
 * clips written. Run takes the --out folder as given, or content/Sounds under the repository root;
 * with neither it returns 1 before anything is synthesized. The table is made from the ClipStats
 * the writer returns, not by reading the files again.
 */
using System.CommandLine;
using System.Globalization;
using Pinfall.Tools.Sounds;

namespace Pinfall.Tools.Commands;

/// <summary><c>sounds [--out DIR]</c>: synthesizes every game sound into content/Sounds (or DIR).</summary>
public static class SoundsCommand
{
    public static Command Create()
    {
        Option<string> output = new("--out", "-o")
        {
            Description = "Folder to write the .wav files to (default: content/Sounds of the repository).",
            HelpName = "DIR",
        };
        Command command = new("sounds", "Synthesize the game's sound effects and music loops as WAV files.") { output };
        command.SetAction(result => Run(result.GetValue(output), result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(string? output, TextWriter stdout, TextWriter stderr)
    {
        string? directory = output;
        if (directory is null)
        {
            string? root = RepositoryRoot.Find(Environment.CurrentDirectory);
            if (root is null)
            {
                stderr.WriteLine($"pinfall-tools: no {RepositoryRoot.MarkerFile} found above {Environment.CurrentDirectory}; pass --out DIR.");
                return 1;
            }
            directory = Path.Combine(root, "content", "Sounds");
        }

        IReadOnlyList<ClipStats> written = SoundWriter.WriteAll(directory);
        // The column widths repeat those of the rows below, so change both together; a negative
        // width such as -16 aligns left.
        stdout.WriteLine($"{"name",-16} {"seconds",8} {"rate",6} {"peak dB",8} {"rms dB",8} {"bytes",9}");
        foreach (ClipStats s in written)
        {
            // The invariant culture gives the figures a decimal point whatever the machine's
            // settings.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Name,-16} {s.Seconds,8:0.000} {s.SampleRate,6} {s.PeakDb,8:0.0} {s.RmsDb,8:0.0} {s.Bytes,9}"));
        }
        stdout.WriteLine($"{written.Count} sounds written to {directory} ({written.Sum(s => s.Bytes)} bytes).");
        return 0;
    }
}
