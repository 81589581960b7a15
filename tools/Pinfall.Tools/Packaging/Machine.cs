namespace Pinfall.Tools.Packaging;

/// <summary>The processors the packages are built for.</summary>
public enum Machine
{
    X64,
    Arm64,
}
