/*
 * Component for template tests; its pull is 1 unless set.
 */
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Content.Components;

public sealed class Lever : Behaviour
{
    public float pull = 1f;
    public string? label;
    public Latch? latch;
}
