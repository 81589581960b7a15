namespace Pinfall.Engine.Physics;

/// <summary>A pair's touch began (Enter) or ended, as recorded during a step, waiting to be dispatched.</summary>
internal readonly record struct ContactEvent(ContactRecord Record, bool Enter);
