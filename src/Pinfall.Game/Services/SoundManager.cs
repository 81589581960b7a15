using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;
using Pinfall.Engine.Storage;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Services;

/// <summary>
/// Plays every effect and both music tracks through a pool of audio players on its own object, and
/// keeps the three player settings. The pool starts at 20 and grows when every player is busy, except
/// for the two sounds that crowds of particles and rocks ask for at once: those are dropped instead.
/// Settings are read at every request, so a toggle applies to the next sound.
/// </summary>
public sealed class SoundManager : Behaviour
{
    private const int InitialPlayers = 20;
    private const float EffectVolume = 0.8f;
    private const float MusicVolume = 0.6f;

    /// <summary>Every sound of the game; a member's name is also its clip's name in "Sounds".</summary>
    public enum SoundName
    {
        bgmusic_home = 0,
        bgmusic_play = 1,
        box_open = 2,
        bone_gold = 3,
        cut_rope = 4,
        drag_pin = 5,
        dog_attack = 6,
        dog_win = 7,
        dog_die = 8,
        lava_fall = 9,
        lava_vs_water = 10,
        lose_game = 11,
        doctor_attack = 12,
        doctor_die = 13,
        pin_block = 14,
        girl_cry = 15,
        girl_saved = 16,
        rock_fall = 17,
        sfx_tap = 18,
        win_game = 19,
        water_fall = 20,
    }

    /// <summary>The player settings; a member's name is its stored key, where 0 means on and 1 off.</summary>
    public enum Type
    {
        Music = 0,
        Sound = 1,
        Virber = 2,
    }

    // One per world: each world runs on its own thread, so the level checker can play many at once.
    [ThreadStatic]
    public static SoundManager? instance;

    public List<AudioClip> sounds = new();

    public List<AudioSource> audioSources = new();

    public bool IsMusicOn => Store.GetInt(nameof(Type.Music)) == 0;

    public bool IsSoundOn => Store.GetInt(nameof(Type.Sound)) == 0;

    public bool IsVibrating => Store.GetInt(nameof(Type.Virber)) == 0;

    private IKeyValueStore Store => gameObject.World.Store;

    protected override void Start()
    {
        if (instance != null) return;
        instance = this;
        DontDestroyOnLoad(gameObject);
        LoadAllSound();
        InitAudioSources();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Plays an effect once; a one-shot request is skipped while the same sound still plays.</summary>
    public void PlaySound(SoundName name, bool isOneShot)
    {
        if (isOneShot && IsPlaying(name)) return;
        if (!IsSoundOn) return;
        AudioSource? source = GetAudioSourceFree(name);
        if (source == null) return;
        source.clip = GetAudioClipByName(name);
        source.loop = false;
        source.volume = EffectVolume;
        source.Play();
    }

    public bool IsPlaying(SoundName name)
    {
        string clipName = name.ToString();
        foreach (AudioSource source in audioSources)
            if (source.clip?.Name == clipName && source.isPlaying) return true;
        return false;
    }

    /// <summary>Starts a looping track, audible; it does not look whether the track already plays.</summary>
    public void PlayMusic(SoundName name)
    {
        if (!IsMusicOn) return;
        AudioSource? source = GetAudioSourceFree(name);
        if (source == null) return;
        source.clip = GetAudioClipByName(name);
        source.loop = true;
        source.mute = false;
        source.volume = MusicVolume;
        source.Play();
    }

    /// <summary>Silences or restores every player holding the clip; a muted track keeps running.</summary>
    public void MuteMusic(SoundName name, bool isMute)
    {
        string clipName = name.ToString();
        foreach (AudioSource source in audioSources)
            if (source.clip?.Name == clipName) source.mute = isMute;
    }

    public void StopSound(SoundName name)
    {
        string clipName = name.ToString();
        foreach (AudioSource source in audioSources)
            if (source.clip?.Name == clipName) source.Stop();
    }

    /// <summary>Flips a setting between on (0) and off (1). Nothing starts or stops here.</summary>
    public void Togle(Type type)
    {
        string key = type.ToString();
        Store.SetInt(key, Store.GetInt(key) != 0 ? 0 : 1);
    }

    /// <summary>Every clip of "Sounds"; a broken file is left out with a warning, and its sound then plays nothing, as a missing one does.</summary>
    public void LoadAllSound()
        => sounds.AddRange(Resources.LoadAll<AudioClip>(GameConstants.SOUNDS_FOLDER, e => Log.Warning($"pinfall: a sound is left out: {e.Message}")));

    public void InitAudioSources()
    {
        for (int i = 0; i < InitialPlayers; i++) audioSources.Add(CreatePlayer());
    }

    /// <summary>The first idle player; when all are busy, a new one unless the sound is one that is dropped.</summary>
    public AudioSource? GetAudioSourceFree(SoundName name)
    {
        foreach (AudioSource source in audioSources)
            if (!source.isPlaying) return source;
        if (!CanCreateAudioSouce(name)) return null;
        AudioSource added = CreatePlayer();
        audioSources.Add(added);
        return added;
    }

    public bool CanCreateAudioSouce(SoundName name) => name is not (SoundName.lava_fall or SoundName.rock_fall);

    public AudioClip? GetAudioClipByName(SoundName name)
    {
        string clipName = name.ToString();
        foreach (AudioClip clip in sounds)
            if (clip.Name == clipName) return clip;
        return null;
    }

    private AudioSource CreatePlayer()
    {
        AudioSource source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }
}
