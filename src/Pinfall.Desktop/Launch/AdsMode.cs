namespace Pinfall.Desktop.Launch;

/// <summary>Which ads the game shows: its own house ads, none, or ones that always fail to load (for testing the fallbacks).</summary>
public enum AdsMode
{
    House,
    None,
    Fail,
}
