/*
 * Lets tests check how often a clip was started while nothing is heard. Each voice from
 * CreateVoice forwards its calls to a voice of the silent backend, and its Play also raises the
 * clip's count in a dictionary shared by the voices of this backend.
 */
using Pinfall.Engine.Audio;

namespace Pinfall.Game.Tests.Fakes;

/// <summary>The silent audio backend, counting how many times each clip was started.</summary>
internal sealed class CountingAudio : IAudioBackend
{
    private readonly SilentAudioBackend silent = new();
    private readonly Dictionary<string, int> starts = new(StringComparer.Ordinal);

    /// <summary>How many times a clip of this name was started.</summary>
    public int Starts(string clip) => starts.GetValueOrDefault(clip);

    public IAudioVoice CreateVoice() => new Voice(this, silent.CreateVoice());

    public void Update(double deltaSeconds) => silent.Update(deltaSeconds);

    public void Dispose() => silent.Dispose();

    private sealed class Voice(CountingAudio owner, IAudioVoice inner) : IAudioVoice
    {
        public void Play(AudioClip clip, bool loop)
        {
            // A clip not started before reads as 0, so its first Play stores 1. Looping and Resume
            // add nothing, and clips with equal names share one count.
            owner.starts[clip.Name] = owner.Starts(clip.Name) + 1;
            inner.Play(clip, loop);
        }

        public void Stop() => inner.Stop();

        public void Pause() => inner.Pause();

        public void Resume() => inner.Resume();

        public bool IsPlaying => inner.IsPlaying;

        public float Volume { get => inner.Volume; set => inner.Volume = value; }

        public bool Mute { get => inner.Mute; set => inner.Mute = value; }

        public double Position => inner.Position;

        public AudioClip? Clip => inner.Clip;

        public void Dispose() => inner.Dispose();
    }
}
