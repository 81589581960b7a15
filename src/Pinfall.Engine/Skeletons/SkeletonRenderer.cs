using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Skeletons;

/// <summary>
/// What a skeleton in the world and one in the UI share: the data, skin and animation settings, the posed
/// <see cref="skeleton"/> and its <see cref="state"/>, moved on each frame while the object is active
/// (time × <see cref="timeScale"/>) and drawn slot by slot in draw order.
/// </summary>
public abstract class SkeletonRenderer : Behaviour, IColored, IFrameAdvanced
{
    private string currentAnimation = "";
    [NotCopied] private Skeleton? posed;
    [NotCopied] private AnimationState? playing;

    private protected SkeletonRenderer() { }

    /// <summary>The skeleton to show. After changing it by code, call <see cref="Initialize"/> with true.</summary>
    public SkeletonData? skeletonData;

    /// <summary>The skin set when the skeleton is built; empty for the default skin.</summary>
    public string initialSkinName = "";

    /// <summary>Whether <see cref="animationName"/> loops.</summary>
    public bool loop = true;

    /// <summary>Speed of the animations: 1 is real time, 0 holds the pose.</summary>
    public float timeScale = 1f;

    /// <summary>Multiplies every slot's colour.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>
    /// The animation on track 0. It starts when the skeleton is built; setting it later plays it by the
    /// rule of <see cref="Play"/> with the current <see cref="loop"/>. Empty leaves the track idle.
    /// </summary>
    public string animationName
    {
        get => currentAnimation;
        set
        {
            value ??= "";
            // While a template fills the fields, the skin and data may not be set yet: only note the name.
            if (Owner is null || Owner.IsBeingBuilt || !Ensure())
            {
                currentAnimation = value;
                return;
            }
            if (value.Length > 0)
            {
                Play(value, loop);
            }
            else
            {
                playing!.SetEmptyAnimation(0, 0f);
                currentAnimation = "";
            }
        }
    }

    /// <summary>Whether there is a skeleton to show (the data is set).</summary>
    public bool IsValid => Ensure();

    /// <summary>The posed skeleton, built from <see cref="skeletonData"/> on first use.</summary>
    public Skeleton skeleton => Ensure() ? posed! : throw NoData();

    /// <summary>The tracks playing on <see cref="skeleton"/>.</summary>
    public AnimationState state => Ensure() ? playing! : throw NoData();

    /// <summary>
    /// Builds the skeleton and its state from <see cref="skeletonData"/>: the initial skin, the setup pose,
    /// and <see cref="animationName"/> started from its beginning. Without <paramref name="overwrite"/>
    /// an already built skeleton stays as it is.
    /// </summary>
    /// <exception cref="ContentException">The skin or the animation set (by a template, mostly) is not the skeleton's.</exception>
    public void Initialize(bool overwrite)
    {
        if (!overwrite && posed is not null) return;
        posed = null;
        playing = null;
        if (skeletonData is null) return;
        var built = new Skeleton(skeletonData);
        var tracks = new AnimationState(skeletonData);
        try
        {
            if (!string.IsNullOrEmpty(initialSkinName)) built.SetSkin(initialSkinName);
            if (currentAnimation.Length > 0) tracks.SetAnimation(0, currentAnimation, loop);
        }
        catch (ArgumentException e)
        {
            throw new ContentException($"'{name}': {GetType().Name}: {e.Message}", e);
        }
        posed = built;
        playing = tracks;
    }

    /// <summary>
    /// Plays an animation on track 0. Asking for the animation that is current there with the same loop
    /// flag leaves it running where it is (a finished one-shot stays finished); anything else (another
    /// name, or the other loop flag) starts it from its beginning.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton has no such animation.</exception>
    public TrackEntry Play(string name, bool loop)
    {
        ArgumentNullException.ThrowIfNull(name);
        AnimationState tracks = state;
        TrackEntry? current = tracks.GetCurrent(0);
        TrackEntry entry = current is { IsEmpty: false } && current.AnimationName == name && current.Loop == loop
            ? current
            : tracks.SetAnimation(0, name, loop);
        currentAnimation = name;
        this.loop = loop;
        return entry;
    }

    void IFrameAdvanced.Advance(float deltaTime)
    {
        if (!enabled || !Ensure()) return;
        playing!.Update(deltaTime * timeScale);
        Skeleton s = posed!;
        s.SetToSetupPose();
        playing.Apply(s);
        s.UpdateWorldTransform();
    }

    /// <summary>Adds one item per visible slot: its attachment under the bone's matrix, then <paramref name="root"/>.</summary>
    private protected void AddSlotItems(DrawListBuilder draw, int sortingLayer, int sortingOrder, Matrix3x2 root, Color tint)
    {
        if (!enabled || tint.a <= 0f || !Ensure()) return;
        foreach (Slot slot in posed!.slots)
        {
            if (slot.Attachment is null) continue;
            draw.AddShape(sortingLayer, sortingOrder, slot.Bone.WorldMatrix * root, slot.Attachment, tint * slot.color);
        }
    }

    private bool Ensure()
    {
        if (posed is null && skeletonData is not null) Initialize(false);
        return posed is not null;
    }

    private InvalidOperationException NoData() => new($"{name} has no skeletonData to build a skeleton from.");

    internal override void OnAttached() => Ensure();

    internal override void OnBecameActive() => RenderSystem.Of(this)?.Register(this);

    internal override void OnBecameInactive() => RenderSystem.Of(this)?.Unregister(this);

    internal override void OnRemoved() => RenderSystem.Of(this)?.Unregister(this);
}
