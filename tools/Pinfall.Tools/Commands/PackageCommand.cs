/*
 * Builds the `package` command, a pipeline of publish, stage, check and archive. Run resolves the
 * paths, Publish runs the dotnet command line unless --from names a finished publish,
 * PackageLayout.Stage arranges the files, PackageCheck lists what is wrong, and PackageArchive is
 * reached only when that list is empty. Each step works on what the one before left behind, so
 * their order is fixed. Failures handled here are written to the error stream and give exit code
 * 1.
 */
using System.CommandLine;
using System.Diagnostics;
using Pinfall.Game.Platform;
using Pinfall.Tools.Packaging;

namespace Pinfall.Tools.Commands;

/// <summary>
/// <c>package RUNTIME [--from DIR] [--out DIR]</c>: publishes the game with the runtime's publish profile
/// (or takes a publish already made), lays it out as that desktop's players expect, checks the layout and
/// archives it into artifacts/ (or DIR): pinfall-VERSION-linux-x64.tar.gz, Pinfall-VERSION-win-x64.zip,
/// Pinfall-VERSION-osx-arm64.zip holding Pinfall.app. A package that fails its check is not archived.
/// </summary>
public static class PackageCommand
{
    public static Command Create()
    {
        Argument<string> runtime = new("runtime") { Description = "The platform: " + string.Join(", ", PackageTarget.All.Select(t => t.Runtime)) + "." };
        runtime.AcceptOnlyFromAmong([.. PackageTarget.All.Select(t => t.Runtime)]);
        Option<string> from = new("--from") { Description = "Package this publish folder instead of publishing afresh.", HelpName = "DIR" };
        Option<string> output = new("--out", "-o") { Description = "Folder of the package and its archive (default: artifacts/ of the repository).", HelpName = "DIR" };
        Command command = new("package", "Publish the game for a platform and pack it as that desktop installs games.") { runtime, from, output };
        // The parser has already refused a runtime that is not in PackageTarget.All, which is what
        // the two null-forgiving marks rely on.
        command.SetAction(result => Run(PackageTarget.Find(result.GetValue(runtime)!)!, result.GetValue(from), result.GetValue(output),
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(PackageTarget target, string? from, string? output, TextWriter stdout, TextWriter stderr)
    {
        string? root = RepositoryRoot.Find(Environment.CurrentDirectory);
        if (root is null)
        {
            stderr.WriteLine($"pinfall-tools: no {RepositoryRoot.MarkerFile} found above {Environment.CurrentDirectory}");
            return 1;
        }
        // A relative --out is made absolute against the caller's current folder here, because
        // dotnet later runs with the repository root as its working directory and would resolve it
        // there.
        string artifacts = Path.GetFullPath(output ?? Path.Combine(root, "artifacts"));
        string version = AppVersion.Current;
        // With --out dist and linux-x64, the publish goes to dist/linux-x64/publish, the staged
        // package to dist/linux-x64/package and the archive into dist itself.
        string publish = from is null ? Path.Combine(artifacts, target.Runtime, "publish") : Path.GetFullPath(from);
        // Publish deletes its target folder first, so it must not be called for a folder given
        // with --from.
        if (from is null && !Publish(root, target, publish, stderr)) return 1;

        StagedPackage staged;
        try
        {
            staged = PackageLayout.Stage(target, publish, Path.Combine(artifacts, target.Runtime, "package"), root, version);
        }
        catch (FileNotFoundException e)
        {
            stderr.WriteLine($"pinfall-tools: {e.Message}");
            return 1;
        }
        IReadOnlyList<string> problems = PackageCheck.Problems(target, staged, version);
        // The problems are all printed before returning, so one run shows the whole list.
        foreach (string problem in problems) stderr.WriteLine($"pinfall-tools: {target.Runtime} package: {problem}");
        if (problems.Count > 0) return 1;

        string archive = Path.Combine(artifacts, target.ArchiveName(version));
        PackageArchive.Write(staged, archive);
        stdout.WriteLine($"package: {archive} ({new FileInfo(archive).Length / (1024.0 * 1024):F1} MB), laid out in {Path.Combine(staged.Folder, staged.Top)} and checked");
        return 0;
    }

    /// <summary>Runs <c>dotnet publish</c> with the runtime's profile into <paramref name="publish"/>; its own output shows as it goes.</summary>
    private static bool Publish(string root, PackageTarget target, string publish, TextWriter stderr)
    {
        // Old output is removed so that a file the game no longer publishes cannot slip into the
        // new package.
        if (Directory.Exists(publish)) Directory.Delete(publish, recursive: true);
        // The streams are not redirected, so dotnet writes straight to the console and there is
        // nothing to drain before WaitForExit.
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root };
        // PublishDir ends in a separator because MSBuild joins file names directly onto such
        // directory properties.
        foreach (string arg in new[]
        {
            "publish", Path.Combine(root, "src", "Pinfall.Desktop", "Pinfall.Desktop.csproj"), $"-p:PublishProfile={target.Runtime}",
            $"-p:PublishDir={publish}{Path.DirectorySeparatorChar}", "--nologo", "-v", "quiet",
        })
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            using Process dotnet = Process.Start(start)!;
            dotnet.WaitForExit();
            if (dotnet.ExitCode == 0) return true;
            stderr.WriteLine($"pinfall-tools: dotnet publish for {target.Runtime} failed (exit code {dotnet.ExitCode})");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // This is the case where dotnet could not be started at all, as opposed to running and
            // failing.
            stderr.WriteLine($"pinfall-tools: cannot run dotnet publish: {e.Message}");
        }
        return false;
    }
}
