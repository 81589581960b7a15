using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Storage;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Scene;

/// <summary>What a world is built with; anything left null gets the headless default.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random numbers, so a level plays the same way every run.</summary>
    public int Seed { get; init; } = 1;

    public double FixedDeltaTime { get; init; } = GameClock.DefaultFixedDeltaTime;

    public IKeyValueStore? Store { get; init; }

    public IAudioBackend? Audio { get; init; }

    public ContentLibrary? Content { get; init; }

    /// <summary>Where the world's debug lines and warnings go; standard error without debug lines by default.</summary>
    public DiagnosticLog? Log { get; init; }

    /// <summary>The outside services the host gives the game; none by default.</summary>
    public WorldServices? Services { get; init; }
}
