using System.Diagnostics;
using System.Globalization;

namespace Pinfall.Desktop.Hosting;

/// <summary>How long the game took from the start of its process to its first frame on screen, for <c>--report-startup</c>.</summary>
public static class StartupTime
{
    /// <summary>The time since the operating system started this process.</summary>
    public static TimeSpan SinceProcessStart()
    {
        DateTime now = DateTime.Now;
        using Process self = Process.GetCurrentProcess();
        return now - self.StartTime;
    }

    /// <summary>The line printed: <c>startup ms: N</c>.</summary>
    public static string Line(TimeSpan elapsed) => string.Create(CultureInfo.InvariantCulture, $"startup ms: {elapsed.TotalMilliseconds:0}");
}
