using Pinfall.Engine.Audio;
using Pinfall.Engine.Diagnostics;
using Raylib_cs;

namespace Pinfall.Desktop.Audio;

/// <summary>
/// Voices played through raylib's audio device. Each clip is loaded once and aliased for extra voices;
/// timing comes from an inner <see cref="SilentAudioBackend"/>, stepped with game time.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend timing = new();
    private readonly List<RaylibVoice> voices = new();
    private readonly List<RaylibVoice> suspended = new();
    private readonly Dictionary<AudioClip, ClipSounds?> clips = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    private RaylibAudioBackend() { }

    /// <summary>
    /// Opens the sound device; when there is none, says so in one warning on <paramref name="log"/> and
    /// returns the silent backend so the game runs on. Unless the log is verbose, the sound libraries'
    /// own chatter while looking for a device is kept off the terminal.
    /// </summary>
    public static IAudioBackend Open(bool mute, DiagnosticLog log)
    {
        if (log.Verbose) Raylib.InitAudioDevice();
        else NativeStderr.Quietly(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("pinfall: no audio device could be opened; playing without sound");
            return new SilentAudioBackend();
        }
        Raylib.SetMasterVolume(mute ? 0f : 1f);
        return new RaylibAudioBackend();
    }

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var voice = new RaylibVoice(this, timing.CreateVoice());
        voices.Add(voice);
        return voice;
    }

    public void Update(double deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        timing.Update(deltaSeconds);
        foreach (RaylibVoice voice in voices) voice.Sync();
    }

    /// <summary>
    /// Holds every playing voice where it is (true) while the game stands still, and lets those same voices
    /// go on (false); voices the game itself had paused stay paused.
    /// </summary>
    public void Suspend(bool suspend)
    {
        if (suspend)
        {
            foreach (RaylibVoice voice in voices)
            {
                if (!voice.IsPlaying || voice.IsPaused) continue;
                voice.Pause();
                suspended.Add(voice);
            }
            return;
        }
        foreach (RaylibVoice voice in suspended)
            if (voices.Contains(voice)) voice.Resume();
        suspended.Clear();
    }

    internal ClipSounds? SoundsOf(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out ClipSounds? sounds))
        {
            sounds = ClipSounds.Load(clip);
            clips[clip] = sounds;
        }
        return sounds;
    }

    internal void Forget(RaylibVoice voice)
    {
        voices.Remove(voice);
        suspended.Remove(voice);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (RaylibVoice voice in voices.ToArray()) voice.Dispose();
        foreach (ClipSounds? sounds in clips.Values) sounds?.Dispose();
        clips.Clear();
        timing.Dispose();
        Raylib.CloseAudioDevice();
    }
}
