using Pinfall.Tools.Music;
using Pinfall.Tools.Synthesis;

namespace Pinfall.Tools.Sounds;

/// <summary>Every sound the game loads from content/Sounds, by file name.</summary>
public static class SoundCatalog
{
    /// <summary>Effects are short, so they keep the full rate and their sparkle.</summary>
    public const int EffectRate = 44100;

    /// <summary>Music is long; half the rate keeps the files small and costs little on the soft instruments.</summary>
    public const int MusicRate = 22050;

    public static IReadOnlyList<SoundDefinition> All { get; } =
    [
        Loop("bgmusic_home", HomeTheme.Create),
        Loop("bgmusic_play", PlayTheme.Create),
        Effect("box_open", PropSounds.BoxOpen),
        Effect("bone_gold", PropSounds.BoneGold),
        Effect("cut_rope", PropSounds.CutRope),
        Effect("drag_pin", PropSounds.DragPin),
        Effect("dog_attack", HeroSounds.HeroAttack),
        Effect("dog_win", HeroSounds.HeroWin),
        Effect("dog_die", HeroSounds.HeroDie),
        Effect("lava_fall", WorldSounds.LavaFall),
        Effect("lava_vs_water", WorldSounds.LavaVsWater),
        Effect("lose_game", Jingles.LoseGame),
        Effect("doctor_attack", MonsterSounds.MonsterAttack),
        Effect("doctor_die", MonsterSounds.MonsterDie),
        Effect("pin_block", PropSounds.PinBlock),
        Effect("girl_cry", HeroSounds.GirlCry),
        Effect("girl_saved", HeroSounds.GirlSaved),
        Effect("rock_fall", WorldSounds.RockFall),
        Effect("sfx_tap", PropSounds.Tap),
        Effect("win_game", Jingles.WinGame),
        Effect("water_fall", WorldSounds.WaterFall),
    ];

    private static SoundDefinition Effect(string name, Func<int, SampleBuffer> recipe) =>
        new(name, SoundKind.Effect, EffectRate, recipe);

    private static SoundDefinition Loop(string name, Func<Song> song) =>
        new(name, SoundKind.MusicLoop, MusicRate, rate => song().Render(rate));
}
