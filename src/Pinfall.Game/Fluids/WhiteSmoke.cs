namespace Pinfall.Game.Fluids;

/// <summary>A puff of steam or smoke that clears itself away: its object is removed 2 s after it first runs.</summary>
public sealed class WhiteSmoke : Behaviour
{
    /// <summary>Seconds the object stays.</summary>
    public const float Lifetime = 2f;

    protected override void Start() => Invoke(AutoDestroy, Lifetime);

    public void AutoDestroy() => Destroy(gameObject);
}
