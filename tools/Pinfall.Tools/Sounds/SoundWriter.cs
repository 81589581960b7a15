using Pinfall.Engine.Audio;

namespace Pinfall.Tools.Sounds;

/// <summary>Renders the catalog and writes one WAV file per sound.</summary>
public static class SoundWriter
{
    /// <summary>Writes every sound of <see cref="SoundCatalog"/> into <paramref name="directory"/> (made if missing), in catalog order.</summary>
    public static IReadOnlyList<ClipStats> WriteAll(string directory)
    {
        Directory.CreateDirectory(directory);
        IReadOnlyList<SoundDefinition> all = SoundCatalog.All;
        ClipStats[] stats = new ClipStats[all.Count];
        // Each sound is made from its own seeds only, so rendering them side by side changes nothing.
        Parallel.For(0, all.Count, i => stats[i] = Write(all[i], directory));
        return stats;
    }

    private static ClipStats Write(SoundDefinition definition, string directory)
    {
        AudioClip clip = definition.Render();
        string path = Path.Combine(directory, definition.Name + ".wav");
        using (FileStream file = File.Create(path))
        {
            clip.WriteWav(file);
        }
        return ClipStats.Measure(clip, new FileInfo(path).Length);
    }
}
