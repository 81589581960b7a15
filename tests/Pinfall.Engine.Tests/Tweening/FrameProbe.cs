using Pinfall.Engine.Scene;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Tests.Tweening;

/// <summary>Logs its Update and LateUpdate with the frame number, and runs a queued action once in Update.</summary>
internal sealed class FrameProbe : Behaviour
{
    public List<string> Log { get; } = new();
    public Action? NextUpdate { get; set; }

    protected internal override void Update()
    {
        Log.Add($"update {Time.frameCount}");
        Action? action = NextUpdate;
        NextUpdate = null;
        action?.Invoke();
    }

    protected internal override void LateUpdate() => Log.Add($"late {Time.frameCount}");
}
