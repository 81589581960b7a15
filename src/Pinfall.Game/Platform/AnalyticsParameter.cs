namespace Pinfall.Game.Platform;

/// <summary>One parameter of an analytics event: an integer or a string under a name.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public static AnalyticsParameter Of(string name, int value) => new(name, value);

    public static AnalyticsParameter Of(string name, string value) => new(name, value);
}
