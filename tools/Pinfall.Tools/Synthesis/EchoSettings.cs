namespace Pinfall.Tools.Synthesis;

/// <summary>An echo on a <see cref="Track"/>, timed in beats so the repeats land on the grid.</summary>
public sealed record EchoSettings(double Beats, double Feedback, double Wet, double Damping = 4000);
