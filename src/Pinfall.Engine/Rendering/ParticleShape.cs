namespace Pinfall.Engine.Rendering;

/// <summary>What each particle of a <see cref="ParticleSystem"/> looks like.</summary>
public enum ParticleShape
{
    Circle,
    Square,
}
