using System.ComponentModel;
using System.Diagnostics;
using Pinfall.Engine.Diagnostics;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Services;

/// <summary>
/// The application on the desktop: this build's version and package identifier, and addresses opened
/// in the desktop's browser through its opener (<c>xdg-open</c> on Linux, <c>open</c> on macOS, the
/// shell's file association on Windows) with the address as one argument, never a command line. Only
/// absolute http and https addresses are opened; anything else, and a desktop with no opener, is one warning.
/// </summary>
public sealed class DesktopAppInfo : IAppInfo
{
    private readonly DiagnosticLog log;
    private readonly Func<ProcessStartInfo, bool> start;
    private readonly DesktopKind desktop;

    /// <param name="start">Starts the opener and says whether it could; by default a process is started.</param>
    public DesktopAppInfo(DiagnosticLog log, Func<ProcessStartInfo, bool>? start = null, DesktopKind? desktop = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.start = start ?? StartProcess;
        this.desktop = desktop ?? Current;
    }

    /// <summary>The desktops whose openers are known.</summary>
    public enum DesktopKind
    {
        Linux,
        MacOS,
        Windows,
        Other,
    }

    public static DesktopKind Current
        => OperatingSystem.IsWindows() ? DesktopKind.Windows
        : OperatingSystem.IsMacOS() ? DesktopKind.MacOS
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? DesktopKind.Linux
        : DesktopKind.Other;

    public string Version => AppVersion.Current;

    public string PackageIdentifier => AppVersion.PackageIdentifier;

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            // One line, whatever the address holds.
            string shown = new((url ?? "").Select(c => char.IsControl(c) ? '?' : c).ToArray());
            log.Warning($"pinfall: not opening '{shown}': only http and https addresses are opened");
            return;
        }
        ProcessStartInfo? opener = OpenerFor(desktop, url);
        if (opener is null || !start(opener))
            log.Warning($"pinfall: cannot open {url}: no program to open addresses was found");
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0
            && !url.Any(char.IsControl);

    /// <summary>How <paramref name="desktop"/> opens <paramref name="url"/>; null where no opener is known.</summary>
    public static ProcessStartInfo? OpenerFor(DesktopKind desktop, string url)
    {
        switch (desktop)
        {
            case DesktopKind.Windows:
                // The shell opens the address with the browser it is associated with.
                return new ProcessStartInfo(url) { UseShellExecute = true };
            case DesktopKind.Linux:
            case DesktopKind.MacOS:
                var opener = new ProcessStartInfo(desktop == DesktopKind.Linux ? "xdg-open" : "open") { UseShellExecute = false };
                opener.ArgumentList.Add(url);
                return opener;
            default:
                return null;
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using Process? process = Process.Start(info);
            return process is not null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
