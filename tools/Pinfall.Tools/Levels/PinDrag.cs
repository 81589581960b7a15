namespace Pinfall.Tools.Levels;

/// <summary>
/// One pin dragged out along its axis by a drag that stays on screen: whether it came out, and how far
/// the screen reaches beyond the press along the way out (world units); <see cref="Error"/> says why a
/// crashed drag crashed.
/// </summary>
public sealed record PinDrag(string Pin, bool CameOut, float Room, string? Error = null)
{
    public static PinDrag Crash(string pin, string error) => new(pin, false, 0f, error);
}
