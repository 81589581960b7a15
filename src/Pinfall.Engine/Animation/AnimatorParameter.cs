namespace Pinfall.Engine.Animation;

/// <summary>A named value the game sets and transitions test; bools and triggers hold 0 or 1.</summary>
internal sealed record AnimatorParameter(string Name, AnimatorParameterType Type, double Default);
