namespace Pinfall.Game.Ui;

/// <summary>The picture of one on/off setting: its child "On" shows while the setting is on, "Off" otherwise.</summary>
public sealed class ButtonSetting : Behaviour
{
    /// <summary>
    /// Shows the picture of <paramref name="isOn"/>. Both pictures switch at once; <paramref name="isFast"/>
    /// says whether a panel is opening (true) or the player flipped the toggle (false).
    /// </summary>
    public void ChangeButton(bool isOn, bool isFast)
    {
        transform.Find("On")?.gameObject.SetActive(isOn);
        transform.Find("Off")?.gameObject.SetActive(!isOn);
    }
}
