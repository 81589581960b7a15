namespace Pinfall.Tools.Sounds;

/// <summary>How a sound is played in the game, which decides how it is finished.</summary>
public enum SoundKind
{
    /// <summary>Played once; faded in and out so it never clicks.</summary>
    Effect,

    /// <summary>Background music played round and round; its end runs straight into its start.</summary>
    MusicLoop,
}
