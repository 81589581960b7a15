using System.Numerics;

namespace Pinfall.Engine.Input;

/// <summary>Finds what a press lands on: the UI layer or the world's colliders.</summary>
public interface IPointerHitTester
{
    /// <summary>The topmost object under the pointer that takes presses, or null.</summary>
    GameObject? HitTest(Vector2 screen, Vector2 world);
}
