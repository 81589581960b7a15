namespace Pinfall.Tools.Packaging;

/// <summary>The desktops a package is made for, each laid out as its players expect.</summary>
public enum PackageKind
{
    /// <summary>A tarball with a desktop entry, the icons in the hicolor layout and an install script.</summary>
    Linux,

    /// <summary>A folder with the executable, its icon embedded, zipped.</summary>
    Windows,

    /// <summary>An application bundle, zipped.</summary>
    MacOS,
}
