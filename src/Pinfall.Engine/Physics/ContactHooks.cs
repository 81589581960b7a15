namespace Pinfall.Engine.Physics;

/// <summary>Which contact calls a behaviour type overrides, so contacts only visit behaviours that listen.</summary>
[Flags]
internal enum ContactHooks
{
    None = 0,
    CollisionEnter = 1,
    CollisionExit = 2,
    TriggerEnter = 4,
    TriggerStay = 8,
    TriggerExit = 16,
}
