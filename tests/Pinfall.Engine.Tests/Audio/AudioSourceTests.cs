/*
 * Runs AudioSource components inside a GameHost and reads isPlaying after a known number of
 * frames. The clips are blank samples, since only their length matters: 8000 × 0.5 gives 4000
 * samples, or half a second. The host advances the sources, so no test touches a voice directly.
 */
using Pinfall.Engine.Audio;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private static AudioClip Clip(double seconds) =>
        AudioClip.FromSamples("beep", 8000, 1, new short[(int)(8000 * seconds)]);

    [Fact]
    public void A_one_shot_plays_for_its_length_in_game_time_and_muting_does_not_stop_it()
    {
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.clip = Clip(0.5);
        source.Play();
        source.mute = true;
        host.RunFrames(29);
        Assert.True(source.isPlaying);
        host.RunFrame(); // 30 frames of 1/60 s: the half second is over
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Hiding_stops_the_clip_and_destroying_releases_the_voice()
    {
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(1);
        source.loop = true;
        source.Play();
        // Three seconds outlast the one-second clip, so a source that is still playing must have
        // looped.
        host.RunSeconds(3);
        Assert.True(source.isPlaying);

        go.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play(); // a hidden source stays quiet
        Assert.False(source.isPlaying);

        go.SetActive(true);
        // Playing again first matters: on a source already quiet, the check after DestroyImmediate
        // would prove nothing.
        source.Play();
        EngineObject.DestroyImmediate(go);
        Assert.False(source.isPlaying);
    }
}
