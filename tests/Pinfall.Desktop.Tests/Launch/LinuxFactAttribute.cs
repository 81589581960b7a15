namespace Pinfall.Desktop.Tests.Launch;

/// <summary>A test of how the game meets the Linux kernel (signals, users, file limits); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "plays a fault only Linux can make";
    }
}
