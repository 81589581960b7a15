using Pinfall.Engine.UI;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Ui;

/// <summary>
/// A caption naming the version of the game being played, such as "Version 0.3.0" at the foot of the
/// settings: what a player reads out when reporting a problem.
/// </summary>
public sealed class VersionCaption : Behaviour
{
    /// <summary>The words before the version number.</summary>
    public string prefix = "Version ";

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } caption) caption.text = prefix + GameServices.AppInfo(gameObject.World).Version;
    }
}
