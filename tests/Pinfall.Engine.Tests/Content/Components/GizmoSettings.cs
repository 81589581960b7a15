using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Content.Components;

/// <summary>A nested plain class, with a reference inside it.</summary>
public sealed class GizmoSettings
{
    public int depth = 1;
    public string label = "";
    public Transform? anchor;
}
