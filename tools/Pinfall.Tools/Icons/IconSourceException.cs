namespace Pinfall.Tools.Icons;

/// <summary>The icon's source cannot be drawn: the message names the file, the line and what is wrong.</summary>
public sealed class IconSourceException(string message) : Exception(message);
