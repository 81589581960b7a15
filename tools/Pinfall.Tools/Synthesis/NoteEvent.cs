namespace Pinfall.Tools.Synthesis;

/// <summary>One note of a <see cref="Pattern"/>: where it starts and how many steps it is held, both in steps.</summary>
public readonly record struct NoteEvent(int Step, int Steps, int Note, double Velocity);
