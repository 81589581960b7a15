namespace Pinfall.Engine.Audio;

/// <summary>
/// Plays nothing but keeps every voice's state as a device would, from clip lengths and the game
/// time given to <see cref="Update"/>. Used without a sound device and in tests.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // Well under one sample at the highest rate, well over the rounding left after hours of frames.
    // Without it, sixty 1/60 s steps could fall a hair short of a 1 s clip and play one frame too long.
    internal const double Tolerance = 1e-9;

    private readonly List<SilentVoice> voices = [];
    private bool disposed;

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        SilentVoice voice = new(this);
        voices.Add(voice);
        return voice;
    }

    public void Update(double deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!double.IsFinite(deltaSeconds) || deltaSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame step must be finite and not negative.");
        }
        foreach (SilentVoice voice in voices)
        {
            voice.Advance(deltaSeconds);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Copied because each voice takes itself out of the list.
        foreach (SilentVoice voice in voices.ToArray())
        {
            voice.Dispose();
        }
        disposed = true;
    }

    private sealed class SilentVoice(SilentAudioBackend owner) : IAudioVoice
    {
        // Time played since Play, summed with a running correction (Neumaier) so a loop still
        // lands on its start after an hour of 1/60 s frames.
        private double elapsed;
        private double correction;
        private bool playing;
        private bool paused;
        private bool loop;
        private bool disposed;
        private float volume = 1f;

        public AudioClip? Clip { get; private set; }

        public bool IsPlaying => playing;

        public bool Mute { get; set; }

        public float Volume
        {
            get => volume;
            // NaN silences: a broken fade should not blast at full volume.
            set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }

        public double Position
        {
            get
            {
                if (!playing || Clip is null)
                {
                    return 0;
                }
                double time = elapsed + correction;
                if (!loop)
                {
                    return time;
                }
                double length = Clip.Length;
                double wrapped = time % length;
                return wrapped > length - Tolerance ? 0 : wrapped;
            }
        }

        public void Play(AudioClip clip, bool loop)
        {
            ArgumentNullException.ThrowIfNull(clip);
            ObjectDisposedException.ThrowIf(disposed, this);
            Clip = clip;
            this.loop = loop;
            elapsed = 0;
            correction = 0;
            paused = false;
            // Nothing to hear, so nothing to wait for; a loop of nothing would never advance.
            playing = clip.FrameCount > 0;
        }

        public void Stop()
        {
            playing = false;
            paused = false;
            elapsed = 0;
            correction = 0;
        }

        public void Pause()
        {
            if (playing)
            {
                paused = true;
            }
        }

        public void Resume() => paused = false;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }
            Stop();
            disposed = true;
            owner.voices.Remove(this);
        }

        internal void Advance(double delta)
        {
            if (!playing || paused || Clip is null)
            {
                return;
            }
            double sum = elapsed + delta;
            correction += Math.Abs(elapsed) >= Math.Abs(delta) ? (elapsed - sum) + delta : (delta - sum) + elapsed;
            elapsed = sum;

            if (!loop && elapsed + correction >= Clip.Length - Tolerance)
            {
                Stop();
            }
        }
    }
}
