namespace Pinfall.Engine.Tests.Content.Components;

/// <summary>A nested plain struct.</summary>
public struct GizmoRange
{
    public float min;
    public float max;
}
