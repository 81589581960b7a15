namespace Pinfall.Engine.Audio;

/// <summary>
/// One playing channel. Its state follows game time, so game code can ask whether a clip is still
/// playing and get the same answer with or without a sound device.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>(Re)starts <paramref name="clip"/> from its start.</summary>
    void Play(AudioClip clip, bool loop);

    /// <summary>Position back to 0, not playing.</summary>
    void Stop();

    /// <summary>Freezes the position; the voice still counts as playing.</summary>
    void Pause();

    /// <summary>Continues from the frozen position.</summary>
    void Resume();

    /// <summary>True from Play until a non-looping clip has run its length, or Stop.</summary>
    bool IsPlaying { get; }

    /// <summary>Clamped to 0..1.</summary>
    float Volume { get; set; }

    /// <summary>Silences without stopping: the position keeps advancing and IsPlaying is unchanged.</summary>
    bool Mute { get; set; }

    /// <summary>Seconds into the clip; wraps for loops.</summary>
    double Position { get; }

    /// <summary>The clip last given to Play.</summary>
    AudioClip? Clip { get; }
}
