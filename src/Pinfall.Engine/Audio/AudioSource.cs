namespace Pinfall.Engine.Audio;

/// <summary>
/// Plays a clip on one voice of the world's audio backend. Muting keeps the clip running silently;
/// hiding or destroying the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volumeValue = 1f;
    private bool muteValue;
    [NotCopied] private IAudioVoice? voice;

    /// <summary>The clip that Play starts.</summary>
    public AudioClip? clip;

    /// <summary>Whether Play loops the clip until stopped.</summary>
    public bool loop;

    /// <summary>Starts the clip as soon as the object is shown.</summary>
    public bool playOnAwake;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (voice is not null) voice.Volume = volumeValue;
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            if (voice is not null) voice.Mute = value;
        }
    }

    /// <summary>True while the clip runs, muted or not; exact from clip lengths without a sound device too.</summary>
    public bool isPlaying => voice is { IsPlaying: true };

    /// <summary>Seconds into the playing clip.</summary>
    public double time => voice?.Position ?? 0;

    /// <summary>(Re)starts <see cref="clip"/> from its start; nothing without a clip or on a hidden object.</summary>
    public void Play()
    {
        if (clip is null || IsDestroyed || Owner is not { activeInHierarchy: true }) return;
        IAudioVoice v = Voice();
        v.Volume = volumeValue;
        v.Mute = muteValue;
        v.Play(clip, loop);
    }

    public void Stop() => voice?.Stop();

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.Resume();

    private IAudioVoice Voice() => voice ??= gameObject.World.Audio.CreateVoice();

    internal override void OnBecameActive()
    {
        if (playOnAwake) Play();
    }

    internal override void OnBecameInactive() => voice?.Stop();

    internal override void OnRemoved()
    {
        voice?.Dispose();
        voice = null;
    }
}
