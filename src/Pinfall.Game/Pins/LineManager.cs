using System.Collections;
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Timing;
using PointerInput = Pinfall.Engine.Input.Input;

namespace Pinfall.Game.Pins;

/// <summary>
/// Draws the player's swipes in a level with ropes: a press makes a line at the pointer, the line follows
/// while the pointer is held, and 0.2 s after the release it goes (or at once, at the next press, or with
/// the level). It draws on every press, whatever lies under the pointer; only levels with ropes hold one.
/// </summary>
public sealed class LineManager : Behaviour
{
    /// <summary>How long a released line lingers, still cutting, in seconds.</summary>
    public const float LINGER_TIME = 0.2f;

    /// <summary>The line's template, with its <see cref="LineBehaviour"/>, trigger edge and trail.</summary>
    public Template? linePrefab;

    /// <summary>The line being drawn; none while the pointer is up.</summary>
    public LineBehaviour? activeLine;

    /// <summary>The line made last.</summary>
    public GameObject? line;

    /// <summary>Whether the last line has been released and waits to be destroyed.</summary>
    public bool isDestroyed = true;

    protected override void Update()
    {
        if (PointerInput.GetMouseButtonDown(0) && linePrefab != null)
        {
            Vector2 point = PointerWorldPoint();
            if (line != null && isDestroyed) DestroyImmediate(line);
            line = Instantiate(linePrefab, point, 0f);
            activeLine = line.GetComponent<LineBehaviour>();
            isDestroyed = false;
        }

        activeLine?.UpdateLine(PointerWorldPoint());

        if (PointerInput.GetMouseButtonUp(0))
        {
            activeLine = null;
            isDestroyed = true;
            StartCoroutine(DelayDestroy());
        }
    }

    /// <summary>The line lies at the top of the scene, outside the level: it goes with its manager, when the level is cleared.</summary>
    protected override void OnDestroy()
    {
        if (line != null) Destroy(line);
        line = null;
        activeLine = null;
    }

    /// <summary>Destroys the released line once it has lingered, unless a new press came first.</summary>
    public IEnumerator DelayDestroy()
    {
        yield return Wait.Seconds(LINGER_TIME);
        if (isDestroyed && line != null) Destroy(line);
    }

    private static Vector2 PointerWorldPoint()
    {
        Camera? camera = Camera.main;
        return camera != null ? camera.ScreenToWorldPoint(PointerInput.mousePosition) : PointerInput.mouseWorldPosition;
    }
}
