namespace Pinfall.Tools.Tests.Levels;

/// <summary>A stand-in pin handle for fixture levels: a press hides the bar ("Line") of its pin group.</summary>
public sealed class TestPinHandle : Behaviour
{
    protected override void OnMouseDown()
    {
        transform.parent?.Find("Line")?.gameObject.SetActive(false);
    }
}
