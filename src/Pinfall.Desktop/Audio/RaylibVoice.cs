using Pinfall.Engine.Audio;
using Raylib_cs;

namespace Pinfall.Desktop.Audio;

/// <summary>
/// One voice heard through raylib. Its state (playing, position, the end of a clip) is a silent voice's,
/// stepped by game time like every other voice in the engine; raylib only mirrors it, so the game sees
/// the same answers with or without a sound device.
/// </summary>
internal sealed class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioBackend owner;
    private readonly IAudioVoice timing;
    private ClipSounds? sounds;
    private Sound sound;
    private bool hasSound;
    private bool loop;
    private bool paused;

    public RaylibVoice(RaylibAudioBackend owner, IAudioVoice timing)
    {
        this.owner = owner;
        this.timing = timing;
    }

    public bool IsPlaying => timing.IsPlaying;

    /// <summary>Paused by <see cref="Pause"/> and not resumed since.</summary>
    internal bool IsPaused => paused;

    public double Position => timing.Position;

    public AudioClip? Clip => timing.Clip;

    public float Volume
    {
        get => timing.Volume;
        set
        {
            timing.Volume = value;
            ApplyVolume();
        }
    }

    /// <summary>Muted voices play on at volume 0, so they come back in step when unmuted.</summary>
    public bool Mute
    {
        get => timing.Mute;
        set
        {
            timing.Mute = value;
            ApplyVolume();
        }
    }

    public void Play(AudioClip clip, bool loop)
    {
        timing.Play(clip, loop);
        Release();
        this.loop = loop;
        paused = false;
        if (!timing.IsPlaying) return;
        sounds = owner.SoundsOf(clip);
        if (sounds is null) return;
        sound = sounds.Borrow();
        hasSound = true;
        ApplyVolume();
        Raylib.PlaySound(sound);
    }

    public void Stop()
    {
        timing.Stop();
        Release();
    }

    public void Pause()
    {
        timing.Pause();
        if (!timing.IsPlaying) return;
        paused = true;
        if (hasSound) Raylib.PauseSound(sound);
    }

    public void Resume()
    {
        timing.Resume();
        if (!paused) return;
        paused = false;
        if (hasSound) Raylib.ResumeSound(sound);
    }

    /// <summary>Brings raylib in line with the game-time state after the backend stepped the timing.</summary>
    internal void Sync()
    {
        if (!hasSound) return;
        if (!timing.IsPlaying)
        {
            Release();
            return;
        }
        // A looping clip that raylib finished is started again; the timing already wrapped.
        if (loop && !paused && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
    }

    private void ApplyVolume()
    {
        if (hasSound) Raylib.SetSoundVolume(sound, timing.Mute ? 0f : timing.Volume);
    }

    private void Release()
    {
        if (hasSound) sounds!.Return(sound);
        hasSound = false;
        sounds = null;
        paused = false;
    }

    public void Dispose()
    {
        Release();
        timing.Dispose();
        owner.Forget(this);
    }
}
