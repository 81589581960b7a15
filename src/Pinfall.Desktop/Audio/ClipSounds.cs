using Pinfall.Engine.Audio;
using Raylib_cs;

namespace Pinfall.Desktop.Audio;

/// <summary>
/// The raylib sounds of one clip: the first loaded from the clip's samples, every further one an alias
/// sharing that data, so the clip can play on several voices at once. Handles are lent out and returned.
/// </summary>
internal sealed unsafe class ClipSounds : IDisposable
{
    private readonly Sound source;
    private readonly List<Sound> aliases = new();
    private readonly Stack<Sound> free = new();
    private bool sourceLent;

    private ClipSounds(Sound source) => this.source = source;

    /// <summary>The sounds of <paramref name="clip"/>, or null when the clip is empty or raylib refuses it.</summary>
    public static ClipSounds? Load(AudioClip clip)
    {
        if (clip.FrameCount == 0) return null;
        Sound sound;
        fixed (short* samples = clip.Samples.Span)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // raylib copies the samples into its own buffer here.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return Raylib.IsSoundValid(sound) ? new ClipSounds(sound) : null;
    }

    public Sound Borrow()
    {
        if (!sourceLent)
        {
            sourceLent = true;
            return source;
        }
        if (free.Count > 0) return free.Pop();
        Sound alias = Raylib.LoadSoundAlias(source);
        aliases.Add(alias);
        return alias;
    }

    public void Return(Sound sound)
    {
        Raylib.StopSound(sound);
        if (IsSource(sound)) sourceLent = false;
        else free.Push(sound);
    }

    private bool IsSource(Sound sound) => sound.Stream.Buffer == source.Stream.Buffer;

    public void Dispose()
    {
        foreach (Sound alias in aliases) Raylib.UnloadSoundAlias(alias);
        Raylib.UnloadSound(source);
    }
}
