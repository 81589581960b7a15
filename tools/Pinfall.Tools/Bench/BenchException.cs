namespace Pinfall.Tools.Bench;

/// <summary>A figure that cannot be measured here, with the reason in one line.</summary>
public sealed class BenchException(string message) : Exception(message);
