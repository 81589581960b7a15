/*
 * Checks that voices made by SilentAudioBackend keep time from the steps passed to Update. A test
 * creates a voice, plays a blank clip on it, advances the shared backend and then reads IsPlaying
 * and Position. One Update moves the backend's playing voices together, so tests with several
 * voices also show that each keeps its own start and length. xUnit builds a new instance of the
 * class for each case, so no clock or voice carries over.
 */
using Pinfall.Engine.Audio;

namespace Pinfall.Engine.Tests.Audio;

public sealed class SilentAudioBackendTests : IDisposable
{
    private const int Rate = 48000;

    private readonly SilentAudioBackend _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Rounding comes before the cast because a product just under a whole number would otherwise
    /// lose a sample.
    /// </summary>
    private static AudioClip Clip(double seconds) =>
        AudioClip.FromSamples($"{seconds}s", Rate, 1, new short[(int)Math.Round(seconds * Rate)]);

    /// <summary>
    /// Steps are applied one by one so that rounding error builds up as it does in a running game;
    /// a single large Update would hide it.
    /// </summary>
    private void Frames(int count, double step)
    {
        for (int i = 0; i < count; i++)
        {
            _backend.Update(step);
        }
    }

    // ---- One-shots end exactly at their length

    // Lengths chosen where plain summing of the steps, or exact comparison of the sum, lands a hair
    // short of the clip and plays one frame too long.
    [Theory]
    [InlineData(60, 60, 0)]
    [InlineData(60, 60, 37)]
    [InlineData(30, 60, 0)]
    [InlineData(120, 60, 11)]
    [InlineData(23, 60, 0)]
    [InlineData(6, 60, 0)]
    [InlineData(10, 10, 0)]
    [InlineData(10, 24, 5)]
    [InlineData(150, 30, 3)]
    [InlineData(100, 50, 0)]
    public void One_shot_plays_until_the_frames_reach_its_length_and_not_a_frame_longer(int clipFrames, int fps, int framesBeforePlay)
    {
        double step = 1.0 / fps;
        // Each fps in the rows divides 48000 exactly, so the clip is a whole number of frames
        // long: 23 frames at 60 fps are 23 × 800 = 18400 samples.
        AudioClip clip = AudioClip.FromSamples("pop", Rate, 1, new short[clipFrames * (Rate / fps)]);
        IAudioVoice voice = _backend.CreateVoice();
        // Advancing the backend before Play shows that the length is counted from the moment of
        // Play, not from the backend's creation.
        Frames(framesBeforePlay, step);

        voice.Play(clip, loop: false);
        Frames(clipFrames - 1, step);

        Assert.True(voice.IsPlaying);
        Assert.Equal(clip.Length - step, voice.Position, 1e-9);

        _backend.Update(step);

        Assert.False(voice.IsPlaying);
        // A one-shot that ends goes back to position 0 instead of resting at its length.
        Assert.Equal(0, voice.Position);
    }

    [Fact]
    public void A_step_just_short_of_the_end_keeps_playing()
    {
        IAudioVoice voice = _backend.CreateVoice();
        voice.Play(Clip(1.0), loop: false);

        _backend.Update(0.75);
        // The total is now 0.9999 s. The missing 0.0001 s is about five samples at 48000 Hz, so
        // any tolerance used to detect the end has to be smaller than that.
        _backend.Update(0.2499);
        Assert.True(voice.IsPlaying);

        _backend.Update(0.0001);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Voices_played_at_different_times_end_on_their_own_lengths()
    {
        IAudioVoice music = _backend.CreateVoice();
        IAudioVoice pop = _backend.CreateVoice();
        IAudioVoice unused = _backend.CreateVoice();
        music.Play(Clip(1.0), loop: false);
        Frames(30, 1.0 / 60);
        pop.Play(Clip(1.0), loop: false);

        // Music has now had 60 frames, its full second, while pop has had only 30 and stands at
        // 0.5 s.
        Frames(30, 1.0 / 60);
        Assert.False(music.IsPlaying);
        Assert.True(pop.IsPlaying);
        Assert.Equal(0.5, pop.Position, 1e-9);

        Frames(30, 1.0 / 60);
        Assert.False(pop.IsPlaying);
        Assert.False(unused.IsPlaying);
        // A voice that was never played has no clip, and the updates above had to pass over it
        // without failing.
        Assert.Null(unused.Clip);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Zero_length_clip_is_not_playing_right_after_play(bool loop)
    {
        IAudioVoice voice = _backend.CreateVoice();

        // The looping case needs care because wrapping a position by a length of zero has no valid
        // result: a floating-point remainder by zero is NaN.
        voice.Play(Clip(0), loop);

        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.Position);
        _backend.Update(1.0 / 60);
        Assert.False(voice.IsPlaying);
    }

    // ---- Loops

    [Theory]
    [InlineData(1.0, 0.25, 1, 0.25)]
    [InlineData(1.0, 1.0 / 60, 60, 0.0)]
    [InlineData(1.0, 1.0 / 60, 75, 0.25)]
    [InlineData(0.5, 0.2, 8, 0.1)]
    [InlineData(2.0, 0.75, 4, 1.0)]
    public void Loop_never_ends_and_its_position_wraps(double seconds, double step, int frames, double expectedPosition)
    {
        IAudioVoice voice = _backend.CreateVoice();
        voice.Play(Clip(seconds), loop: true);

        // A step that crosses the end carries its excess into the next lap. Eight steps of 0.2 s
        // make 1.6 s, which is three laps of a 0.5 s clip with 0.1 s left over.
        Frames(frames, step);

        Assert.True(voice.IsPlaying);
        // For the 60-step row, a sum a hair under one second must still read as 0, not as a
        // position just short of the end.
        Assert.Equal(expectedPosition, voice.Position, 1e-9);
    }

    [Fact]
    public void Twenty_second_loop_is_back_at_its_start_after_an_hour_of_frames()
    {
        IAudioVoice music = _backend.CreateVoice();
        music.Play(Clip(20), loop: true);

        // These 216,000 steps make 3600 s, exactly 180 laps of 20 s, so drift that is invisible in
        // short runs would show here.
        Frames(60 * 60 * 60, 1.0 / 60);

        Assert.True(music.IsPlaying);
        Assert.Equal(0, music.Position, 1e-9);

        Frames(30, 1.0 / 60);
        Assert.Equal(0.5, music.Position, 1e-9);
    }

    // ---- Mute, pause, stop

    [Fact]
    public void Muted_voice_keeps_advancing_and_ends_on_time()
    {
        IAudioVoice voice = _backend.CreateVoice();
        voice.Play(Clip(1.0), loop: false);
        Frames(15, 1.0 / 60);

        voice.Mute = true;
        Frames(15, 1.0 / 60);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5, voice.Position, 1e-9);

        voice.Mute = false;
        Frames(29, 1.0 / 60);
        Assert.True(voice.IsPlaying);
        // The voice has had 59 frames, so its last one runs muted: it must still end on time, and
        // ending must not clear Mute.
        voice.Mute = true;
        _backend.Update(1.0 / 60);
        Assert.False(voice.IsPlaying);
        Assert.True(voice.Mute);
    }

    [Fact]
    public void Pause_freezes_the_position_and_resume_finishes_the_remaining_time()
    {
        IAudioVoice voice = _backend.CreateVoice();
        voice.Play(Clip(1.0), loop: false);
        Frames(18, 1.0 / 60);

        voice.Pause();
        // Ten seconds pass, far more than the clip has left. A paused voice still counts as
        // playing and holds at 18/60 = 0.3 s.
        Frames(600, 1.0 / 60);

        Assert.True(voice.IsPlaying);
        Assert.Equal(0.3, voice.Position, 1e-9);

        voice.Resume();
        // 42 of the 60 frames remained at the pause, so the voice plays through 41 more and ends
        // on the next.
        Frames(41, 1.0 / 60);
        Assert.True(voice.IsPlaying);
        _backend.Update(1.0 / 60);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_do_not_start_a_stopped_voice()
    {
        IAudioVoice voice = _backend.CreateVoice();
        voice.Play(Clip(1.0), loop: false);
        voice.Stop();

        voice.Pause();
        voice.Resume();
        // Had Resume started the voice, this step would leave it playing at 0.5 s.
        _backend.Update(0.5);

        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.Position);
    }

    [Fact]
    public void Stop_resets_and_play_restarts_from_the_start()
    {
        IAudioVoice voice = _backend.CreateVoice();
        AudioClip clip = Clip(1.0);
        voice.Play(clip, loop: true);
        Frames(20, 1.0 / 60);

        voice.Stop();
        Frames(20, 1.0 / 60);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.Position);
        // Stop rewinds the voice but keeps its clip.
        Assert.Same(clip, voice.Clip);

        voice.Play(clip, loop: false);
        Frames(30, 1.0 / 60);
        voice.Pause();
        // Play on a paused voice must clear the pause as well as the position; otherwise the 60
        // frames that follow would never bring it to its end.
        voice.Play(clip, loop: false);
        Assert.Equal(0, voice.Position);
        Frames(59, 1.0 / 60);
        Assert.True(voice.IsPlaying);
        _backend.Update(1.0 / 60);
        Assert.False(voice.IsPlaying);
    }

    // ---- Volume and lifetime

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Volume_is_clamped_to_the_audible_range(float set, float expected)
    {
        IAudioVoice voice = _backend.CreateVoice();

        // NaN needs its own handling, because Math.Clamp returns NaN unchanged; here it becomes 0.
        voice.Volume = set;

        Assert.Equal(expected, voice.Volume);
    }

    [Fact]
    public void Disposed_voice_stops_and_is_no_longer_advanced_while_others_are()
    {
        IAudioVoice gone = _backend.CreateVoice();
        IAudioVoice kept = _backend.CreateVoice();
        gone.Play(Clip(2.0), loop: true);
        kept.Play(Clip(2.0), loop: true);

        gone.Dispose();
        _backend.Update(0.5);

        Assert.False(gone.IsPlaying);
        Assert.Equal(0, gone.Position);
        Assert.Equal(0.5, kept.Position, 1e-9);
        // After disposal IsPlaying and Position can still be read, but Play throws.
        Assert.Throws<ObjectDisposedException>(() => gone.Play(Clip(1.0), loop: false));
    }

    [Fact]
    public void Disposing_the_backend_stops_its_voices_and_refuses_new_ones()
    {
        IAudioVoice voice = _backend.CreateVoice();
        voice.Play(Clip(1.0), loop: true);

        // The class's own Dispose calls this again after the test, so a second disposal must be
        // harmless.
        _backend.Dispose();

        Assert.False(voice.IsPlaying);
        Assert.Throws<ObjectDisposedException>(_backend.CreateVoice);
        Assert.Throws<ObjectDisposedException>(() => _backend.Update(0.1));
    }

    [Theory]
    [InlineData(-0.01)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Update_rejects_steps_that_are_not_game_time(double step)
    {
        // A negative step would move positions backwards, and a NaN added to a position would stay
        // there through every later sum.
        Assert.Throws<ArgumentOutOfRangeException>(() => _backend.Update(step));
    }
}
