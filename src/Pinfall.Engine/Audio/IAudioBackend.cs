namespace Pinfall.Engine.Audio;

/// <summary>
/// Where voices come from: a sound device, or the silent backend on machines without one and in tests.
/// Disposing the backend disposes every voice it made.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A new, stopped voice. The engine pools these; one voice plays one clip at a time.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Called once per frame by the engine with the frame's game-time step.</summary>
    void Update(double deltaSeconds);
}
