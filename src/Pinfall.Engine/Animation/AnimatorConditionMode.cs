namespace Pinfall.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
internal enum AnimatorConditionMode
{
    IsTrue,
    IsFalse,
    TriggerSet,
    Greater,
    Less,
    EqualTo,
    NotEqualTo,
}
