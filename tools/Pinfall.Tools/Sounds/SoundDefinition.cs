using Pinfall.Engine.Audio;
using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Sounds;

/// <summary>One of the game's sounds: its file name (without ".wav"), how it is played and how to make it.</summary>
public sealed class SoundDefinition
{
    private const double FadeIn = 0.003;
    private const double FadeOut = 0.012;

    private readonly Func<int, SampleBuffer> recipe;

    internal SoundDefinition(string name, SoundKind kind, int sampleRate, Func<int, SampleBuffer> recipe)
    {
        Name = name;
        Kind = kind;
        SampleRate = sampleRate;
        this.recipe = recipe;
    }

    public string Name { get; }

    public SoundKind Kind { get; }

    public int SampleRate { get; }

    /// <summary>Makes the sound, finished and ready to write.</summary>
    public AudioClip Render()
    {
        SampleBuffer buffer = recipe(SampleRate);
        if (Kind == SoundKind.Effect)
        {
            // Faded before levelling, so a sharp attack still reaches the common peak.
            buffer.FadeEdges(FadeIn, FadeOut);
            new Mixer(buffer).Master();
        }
        return buffer.ToClip(Name);
    }

    public override string ToString() => Name;
}
