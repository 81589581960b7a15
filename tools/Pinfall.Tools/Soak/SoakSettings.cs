namespace Pinfall.Tools.Soak;

/// <summary>What a soak plays: how many plays, from which seed, on how many threads, in which content folder.</summary>
public sealed record SoakSettings(int Plays, int Seed, int Threads, string ContentRoot);
