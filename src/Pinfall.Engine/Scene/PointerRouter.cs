using System.Numerics;
using Pinfall.Engine.Input;

namespace Pinfall.Engine.Scene;

/// <summary>
/// Sends the pointer to what it pressed: the UI first (down, up, and a click when released over the same
/// clickable element), else the world object under it (OnMouseDown, OnMouseDrag each held frame wherever
/// the pointer goes, OnMouseUp).
/// </summary>
internal sealed class PointerRouter
{
    private readonly GameWorld world;
    private GameObject? pointerWorldTarget;
    private GameObject? pointerUiTarget;

    public PointerRouter(GameWorld world) => this.world = world;

    /// <summary>Drops a press target that was hidden or destroyed with <paramref name="gone"/>.</summary>
    public void Forget(GameObject gone, bool ui)
    {
        if (ui)
        {
            if (pointerUiTarget is not null && pointerUiTarget.transform.IsChildOf(gone.transform)) pointerUiTarget = null;
        }
        else if (pointerWorldTarget is not null && pointerWorldTarget.transform.IsChildOf(gone.transform))
        {
            pointerWorldTarget = null;
        }
    }

    /// <summary>Routes this frame's pointer; while <paramref name="paused"/>, world objects get only the release of an earlier press.</summary>
    public void Route(bool paused)
    {
        Vector2 screen = world.Input.PointerScreen;
        Vector2 worldPoint = world.Input.PointerWorld;
        if (world.Input.PointerDown)
        {
            pointerUiTarget = world.UiHitTester?.HitTest(screen, worldPoint);
            if (pointerUiTarget is not null)
            {
                var e = new PointerEventData(screen, worldPoint, pointerUiTarget);
                SendUp<IPointerDownHandler>(pointerUiTarget, h => h.OnPointerDown(e));
            }
            else if (!paused)
            {
                pointerWorldTarget = world.WorldHitTester?.HitTest(screen, worldPoint);
                if (pointerWorldTarget is not null) SendMouse(pointerWorldTarget, static b => b.OnMouseDown());
            }
            return;
        }
        if (world.Input.PointerUp)
        {
            if (pointerWorldTarget is not null)
            {
                GameObject target = pointerWorldTarget;
                pointerWorldTarget = null;
                if (EngineObject.IsAlive(target)) SendMouse(target, static b => b.OnMouseUp());
            }
            if (pointerUiTarget is not null)
            {
                GameObject target = pointerUiTarget;
                pointerUiTarget = null;
                if (!EngineObject.IsAlive(target)) return;
                var e = new PointerEventData(screen, worldPoint, target);
                SendUp<IPointerUpHandler>(target, h => h.OnPointerUp(e));
                // A click needs the release over the same clickable element the press went to, even when
                // press and release landed on different parts of it (its icon, its background).
                GameObject? over = world.UiHitTester?.HitTest(screen, worldPoint);
                GameObject? clickable = EngineObject.IsAlive(target) ? FirstHandler<IPointerClickHandler>(target) : null;
                if (clickable is not null && over is not null && ReferenceEquals(FirstHandler<IPointerClickHandler>(over), clickable))
                    SendUp<IPointerClickHandler>(clickable, h => h.OnPointerClick(e));
            }
            return;
        }
        if (world.Input.PointerHeld && pointerWorldTarget is not null && !paused)
        {
            if (EngineObject.IsAlive(pointerWorldTarget)) SendMouse(pointerWorldTarget, static b => b.OnMouseDrag());
            else pointerWorldTarget = null;
        }
    }

    private static void SendMouse(GameObject target, Action<Behaviour> call)
    {
        foreach (Component c in target.components.ToArray())
            if (c is Behaviour b && b.isActiveAndEnabled) call(b);
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of T.</summary>
    private static GameObject? FirstHandler<T>(GameObject start) where T : class
    {
        for (Transform? t = start.transform; t is not null; t = t.parent)
        {
            foreach (Component c in t.gameObject.components)
                if (c is T && (c is not Behaviour b || b.isActiveAndEnabled)) return t.gameObject;
        }
        return null;
    }

    /// <summary>Sends a UI event to the first object from <paramref name="start"/> upwards that handles it.</summary>
    private static void SendUp<T>(GameObject start, Action<T> call) where T : class
    {
        for (Transform? t = start.transform; t is not null; t = t.parent)
        {
            bool handled = false;
            foreach (Component c in t.gameObject.components.ToArray())
            {
                if (c is not T handler) continue;
                if (c is Behaviour b && !b.isActiveAndEnabled) continue;
                call(handler);
                handled = true;
            }
            if (handled) return;
        }
    }
}
