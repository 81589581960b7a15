namespace Pinfall.Tools.Levels;

/// <summary>A level that cannot be played at all: missing, broken, or without a hero.</summary>
public sealed class LevelLoadException(string message) : Exception(message);
