/*
 * Keeps a snapshot of the values reachable through latch and lever when Awake runs, so a test can
 * tell whether references and fields were filled in before it.
 */
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Content.Components;

/// <summary>Writes down, in Awake, what its references showed at that moment.</summary>
public sealed class AwakeProbe : Behaviour
{
    public Latch? latch;
    public Lever? lever;
    public float pull;

    public int AwakeCount { get; private set; }

    public string? Seen { get; private set; }

    protected internal override void Awake()
    {
        AwakeCount++;
        Seen = $"pull={pull} latch.strength={latch?.strength} latch.lever.pull={latch?.lever?.pull} lever.pull={lever?.pull} lever.latch={lever?.latch?.name}";
    }
}
