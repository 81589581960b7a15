using Pinfall.Engine.Physics;

namespace Pinfall.Game.Flow;

/// <summary>
/// The tags, layer names, object names and stored keys the game's objects recognise each other by,
/// and the few fixed numbers of the economy. Tags and names compare exactly, case included.
/// </summary>
public static class GameConstants
{
    public const string GIRL_TAG = "Princess";
    public const string MONSTER_TAG = "Monster";
    public const string TREASURE_TAG = "Treansure";

    /// <summary>A blocking bar; together with <see cref="LINE_NAME"/> it closes a way test.</summary>
    public const string LOCK_TAG = "Lock";

    public const string HERO_TAG = "Hero";

    /// <summary>Name of a pin's blocking bar.</summary>
    public const string LINE_NAME = "Line";

    public const string WALL_TAG = "wall";
    public const string GROUND_TAG = "Ground";
    public const string DEADZONE_TAG = "DeadZone";
    public const string TRAP_TAG = "Trap";

    /// <summary>Tag of a crawling monster's body: like a monster's, it springs a trap.</summary>
    public const string SPIDER_TAG = "Spider";

    public const string DEFAULT_LAYER = "Default";

    /// <summary>The sword pick-up.</summary>
    public const string ARM_SUPER_HERO = "Sword";

    public const string SLIDE_TAG = "Slide";

    /// <summary>Layer of a dead hero or monster.</summary>
    public const string MONSTERDIE_LAYER = "MonsterDie";

    /// <summary>A water particle: it puts out lava and vanishes on rocks.</summary>
    public const string WATER_TAG = "water";

    public const string LAVA_TAG = "lava";
    public const string POISON = "Posion";
    public const string SNOW = "Snow";

    /// <summary>Layer name of rocks; not the same string as the tag <see cref="ROCK_TAG"/>.</summary>
    public const string ROCK_LAYER = "rock";

    public const string ROCK_TAG = "Rock";

    /// <summary>A patrol point.</summary>
    public const string POSLOOP_TAG = "posloop";

    /// <summary>Type name of a character's body collider; contacts with its other colliders are ignored.</summary>
    public const string CAPSULE = nameof(CapsuleCollider2D);

    public const string ELECTRIC_BALL = "ElectricBall";
    public const string BREAK = "Break";

    // Stored keys. Every value is an integer and an absent key reads 0, the fresh-install meaning.
    // The three player settings are stored too, under the member names of SoundManager.Type ("Music",
    // "Sound", "Virber"): the key is formed from the member's name, so those names are part of the save.

    /// <summary>0 on the very first run, 1 once the game has been started.</summary>
    public const string FIRST_PLAYER = "FirstPlayerPref";

    /// <summary>Princess skin in use: 0 the standard one, 1 the bought one.</summary>
    public const string CURR_GIRL_SKIN = "CurrGirlSkin";

    /// <summary>1 once the princess skin has been bought.</summary>
    public const string BUY_GIRL_SKIN = "BuyGirlSkin";

    /// <summary>Coin price of the princess skin when the remote settings give none.</summary>
    public const int PRICE_GIRL_SKIN = 2000;

    /// <summary>Coins paid for a won level when the remote settings give none.</summary>
    public const int BASE_COIN_EARN = 100;

    /// <summary>The coin balance.</summary>
    public const string GOLD = "Gold";

    /// <summary>Highest level index reached (from 0); the catalogue's size once every level is done.</summary>
    public const string LEVEL = "Level";

    /// <summary>Index of the level being played or to be played next; below "Level" on a replay.</summary>
    public const string PICK_LEVEL = "PickLevel";

    /// <summary>1 once the player pressed the review button.</summary>
    public const string REVIEWS = "reviews";

    /// <summary>Seconds the hero's win routines wait.</summary>
    public const int DELAY_WIN = 1;

    // Content folders.

    /// <summary>Folder of the level templates; a level is loaded as "Levels/" + its name.</summary>
    public const string LEVELS_FOLDER = "Levels";

    /// <summary>Folder of the sound clips, each named after its <see cref="Services.SoundManager.SoundName"/>.</summary>
    public const string SOUNDS_FOLDER = "Sounds";
}
