/*
 * Exercises the sound manager of a running main scene: its pool of 20 players, the rules for
 * starting, muting and stopping sounds, and the three stored settings. Playing state follows game
 * time, so a sound ends only when the tests run frames. Starting a sound takes an idle player
 * first; when none is left the pool grows, except for rock and lava falls, which are dropped. The
 * settings are stored inverted, with 0 for on and any other value for off.
 */
using Pinfall.Engine.Audio;
using Pinfall.Engine.Scene;
using Pinfall.Game.Services;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Tests.Services;

/// <summary>The pooled sound manager of the main scene, over the silent backend whose playing state follows game time.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly GameRun run = GameRun.Returning();

    public SoundManagerTests() => run.Host.RunFrame();

    public void Dispose() => run.Dispose();

    private SoundManager Sound => run.Sound;

    /// <summary>
    /// Finds players by the clip they hold, whether or not they are playing: a finished player
    /// keeps its clip until it is used again. Players that never had a clip are left out.
    /// </summary>
    private List<AudioSource> Holding(SoundName name)
        => Sound.audioSources.Where(s => s.clip?.Name == name.ToString()).ToList();

    /// <summary>Keeps every player of the pool busy with a looping track.</summary>
    private void FillPool()
    {
        // Looping tracks never free their player, so 20 starts take 20 different players. The
        // count of 20 also shows that idle ones were all used before any growth.
        for (int i = 0; i < 20; i++) Sound.PlayMusic(SoundName.bgmusic_home);
        Assert.Equal(20, Sound.audioSources.Count);
        Assert.All(Sound.audioSources, s => Assert.True(s.isPlaying));
    }

    [Fact]
    public void It_starts_with_20_idle_players_on_its_own_kept_object_and_a_clip_for_every_sound()
    {
        Assert.Same(Sound, SoundManager.instance);
        Assert.Equal(20, Sound.audioSources.Count);
        Assert.All(Sound.audioSources, s => Assert.False(s.isPlaying));
        Assert.All(Sound.audioSources, s => Assert.Same(Sound.gameObject, s.gameObject));
        Assert.Null(Sound.transform.parent);
        // Each enum member needs a clip of exactly the same name, so a member added without its
        // clip fails here.
        foreach (SoundName name in Enum.GetValues<SoundName>())
            Assert.Equal(name.ToString(), Sound.GetAudioClipByName(name)?.Name);
    }

    [Theory]
    [InlineData(SoundName.rock_fall, 20)]
    [InlineData(SoundName.lava_fall, 20)]
    [InlineData(SoundName.sfx_tap, 21)]
    [InlineData(SoundName.lava_vs_water, 21)]
    public void A_busy_pool_drops_rock_and_lava_falls_and_grows_for_anything_else(SoundName name, int poolAfter)
    {
        FillPool();

        Sound.PlaySound(name, false);

        Assert.Equal(poolAfter, Sound.audioSources.Count);
        // A pool of 21 means the sound got a new player and is heard; a pool still at 20 means the
        // request was dropped.
        Assert.Equal(poolAfter > 20, Sound.IsPlaying(name));
    }

    [Fact]
    public void A_player_that_finished_is_used_again_before_the_pool_grows()
    {
        Sound.PlaySound(SoundName.sfx_tap, false);
        AudioSource tap = Holding(SoundName.sfx_tap).Single();
        // The sound gets up to 5 seconds of game time to end, and the assertion fails if it does
        // not.
        Assert.True(run.Host.RunUntil(() => !tap.isPlaying, 5));

        FillPool();

        // The 20 tracks fit in 20 players only if one of them took over the player that had
        // finished the tap, so its clip is now the music.
        Assert.Equal(SoundName.bgmusic_home.ToString(), tap.clip?.Name);
    }

    [Fact]
    public void A_one_shot_request_waits_for_the_same_sound_to_end_and_a_plain_one_plays_over_it()
    {
        // With true as second argument, a request made while the same sound plays starts no second
        // copy; with false it plays on top, giving two.
        Sound.PlaySound(SoundName.lava_vs_water, true);
        Sound.PlaySound(SoundName.lava_vs_water, true);
        Assert.Single(Holding(SoundName.lava_vs_water), s => s.isPlaying);

        Sound.PlaySound(SoundName.lava_vs_water, false);
        Assert.Equal(2, Holding(SoundName.lava_vs_water).Count(s => s.isPlaying));

        run.Host.RunUntil(() => !Sound.IsPlaying(SoundName.lava_vs_water), 10);
        // Once both copies have ended, a request with true plays again, so the rule looks at what
        // is playing and not at what was played before.
        Sound.PlaySound(SoundName.lava_vs_water, true);
        Assert.True(Sound.IsPlaying(SoundName.lava_vs_water));
    }

    [Fact]
    public void Effects_play_once_at_0_8_and_music_loops_audible_at_0_6()
    {
        Sound.PlaySound(SoundName.win_game, false);
        Sound.PlayMusic(SoundName.bgmusic_play);

        AudioSource effect = Holding(SoundName.win_game).Single(), music = Holding(SoundName.bgmusic_play).Single();
        Assert.Equal((false, 0.8f), (effect.loop, effect.volume));
        Assert.Equal((true, 0.6f, false), (music.loop, music.volume, music.mute));
        // Running one second past the end of the clip shows that the music has started over rather
        // than stopped.
        run.Host.RunSeconds(music.clip!.Length + 1);
        Assert.True(music.isPlaying);
        Assert.False(effect.isPlaying);
    }

    [Fact]
    public void Muting_the_play_music_silences_it_but_keeps_it_running_and_unmuting_resumes_in_place()
    {
        Sound.PlayMusic(SoundName.bgmusic_play);
        AudioSource music = Holding(SoundName.bgmusic_play).Single();
        run.Host.RunSeconds(0.5);

        Sound.MuteMusic(SoundName.bgmusic_play, true);
        double mutedAt = music.time;
        run.Host.RunSeconds(0.5);
        Assert.True(music.mute);
        Assert.True(Sound.IsPlaying(SoundName.bgmusic_play));
        // The position moves on while muted, so muting is not a pause.
        Assert.True(music.time > mutedAt);

        double before = music.time;
        Sound.MuteMusic(SoundName.bgmusic_play, false);
        run.Host.RunFrame();
        Assert.False(music.mute);
        // A restart would put the position back near 0, so a later position than before shows that
        // the track simply became audible again.
        Assert.True(music.time > before);
    }

    [Fact]
    public void Muting_touches_every_player_holding_the_clip_and_nothing_else()
    {
        Sound.PlaySound(SoundName.sfx_tap, false);
        Sound.PlaySound(SoundName.sfx_tap, false);
        Sound.PlaySound(SoundName.drag_pin, false);
        // The taps are given time to end first, so that muting has to find its players by the clip
        // they hold, not by whether they are playing.
        run.Host.RunUntil(() => !Sound.IsPlaying(SoundName.sfx_tap), 5);

        Sound.MuteMusic(SoundName.sfx_tap, true);

        Assert.All(Holding(SoundName.sfx_tap), s => Assert.True(s.mute));
        Assert.Equal(2, Holding(SoundName.sfx_tap).Count);
        Assert.All(Holding(SoundName.drag_pin), s => Assert.False(s.mute));
    }

    [Fact]
    public void StopSound_stops_every_copy_of_that_sound_only()
    {
        // Two copies of the home track play at once, so stopping only the first one found would
        // leave IsPlaying true.
        Sound.PlayMusic(SoundName.bgmusic_home);
        Sound.PlayMusic(SoundName.bgmusic_home);
        Sound.PlayMusic(SoundName.bgmusic_play);

        Sound.StopSound(SoundName.bgmusic_home);

        Assert.False(Sound.IsPlaying(SoundName.bgmusic_home));
        Assert.True(Sound.IsPlaying(SoundName.bgmusic_play));
    }

    [Fact]
    public void With_effects_off_nothing_plays_but_music_still_does()
    {
        Sound.Togle(SoundManager.Type.Sound);

        Sound.PlaySound(SoundName.sfx_tap, false);
        Sound.PlayMusic(SoundName.bgmusic_play);

        Assert.False(Sound.IsPlaying(SoundName.sfx_tap));
        Assert.True(Sound.IsPlaying(SoundName.bgmusic_play));
    }

    [Fact]
    public void With_music_off_no_track_starts_but_a_playing_one_goes_on_and_effects_still_play()
    {
        Sound.PlayMusic(SoundName.bgmusic_home);
        // Turning music off is checked only when a track starts, so the home track already playing
        // goes on.
        Sound.Togle(SoundManager.Type.Music);

        Sound.PlayMusic(SoundName.bgmusic_play);
        Sound.PlaySound(SoundName.sfx_tap, false);

        Assert.False(Sound.IsPlaying(SoundName.bgmusic_play));
        Assert.True(Sound.IsPlaying(SoundName.bgmusic_home));
        Assert.True(Sound.IsPlaying(SoundName.sfx_tap));
    }

    [Theory]
    [InlineData(SoundManager.Type.Music, "Music")]
    [InlineData(SoundManager.Type.Sound, "Sound")]
    [InlineData(SoundManager.Type.Virber, "Virber")]
    public void A_toggle_stores_1_under_the_setting_name_and_a_second_one_stores_0(SoundManager.Type type, string key)
    {
        // Picks the property that belongs to the toggled setting; the last arm serves Virber.
        Func<bool> isOn = type switch
        {
            SoundManager.Type.Music => () => Sound.IsMusicOn,
            SoundManager.Type.Sound => () => Sound.IsSoundOn,
            _ => () => Sound.IsVibrating,
        };
        Assert.True(isOn());

        Sound.Togle(type);
        // Stored 1 means off, so the property turns false when the stored value becomes 1.
        Assert.Equal(1, run.Store.GetInt(key));
        Assert.False(isOn());

        Sound.Togle(type);
        Assert.Equal(0, run.Store.GetInt(key));
        Assert.True(isOn());
    }

    [Fact]
    public void A_setting_stored_as_any_non_zero_value_is_off_and_toggles_back_on()
    {
        // Any value other than 0 counts as off. Toggling from 7 must give on, which a plain swap
        // between 0 and 1 that only knew 1 as off would miss.
        run.Store.SetInt("Sound", 7);
        Assert.False(Sound.IsSoundOn);
        Sound.Togle(SoundManager.Type.Sound);
        Assert.True(Sound.IsSoundOn);
    }

    [Fact]
    public void A_second_manager_leaves_the_first_in_charge_and_makes_no_players()
    {
        SoundManager second = new GameObject("SecondSound").AddComponent<SoundManager>();
        // The frame gives the second manager its chance to start up; its empty lists show that it
        // set up no players or sounds while the first one is in charge.
        run.Host.RunFrame();

        Assert.Same(Sound, SoundManager.instance);
        Assert.Empty(second.audioSources);
        Assert.Empty(second.sounds);
    }
}
