using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pinfall.Engine.Diagnostics;
using Raylib_cs;

namespace Pinfall.Desktop.Hosting;

/// <summary>
/// Raylib's own log lines, which it would print on standard output, go to the game's log instead:
/// warnings and errors as warnings, the rest (shown only with <c>--verbose</c>) as debug lines.
/// </summary>
internal static unsafe class RaylibTrace
{
    private static DiagnosticLog? log;

    public static void SendTo(DiagnosticLog target)
    {
        log = target;
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into the native caller.
        try
        {
            string line = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Warning) log?.Warning(line);
            else log?.Debug(line);
        }
        catch (Exception)
        {
        }
    }
}
