/*
 * Templates must match these names' case: 'fast' is refused.
 */
namespace Pinfall.Engine.Tests.Content.Components;

public enum GizmoMode
{
    Slow,
    Fast,
    Frantic,
}
