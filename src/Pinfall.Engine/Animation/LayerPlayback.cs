using System.Numerics;

namespace Pinfall.Engine.Animation;

/// <summary>Where one layer of one animator is: its state, how far into it, and any cross-fade under way.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(int slotCount) => Snapshot = new Vector4[slotCount];

    public int State;

    /// <summary>Seconds into the state, already scaled by the state's and the animator's speed.</summary>
    public double Time;

    /// <summary>Entered from outside an evaluation (a restart, Play): shown where it starts before it advances.</summary>
    public bool Fresh;

    /// <summary>Seconds of the cross-fade under way; 0 when none is.</summary>
    public double BlendDuration;

    public double BlendElapsed;

    /// <summary>Per slot, the value it had when the cross-fade began.</summary>
    public readonly Vector4[] Snapshot;

    public void Enter(int state, double time, bool fresh)
    {
        State = state;
        Time = time;
        Fresh = fresh;
        BlendDuration = 0;
        BlendElapsed = 0;
    }
}
