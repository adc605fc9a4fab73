namespace Gui;

/// <summary>One tween of a transition: a child's property from one value to another over a span of time.</summary>
public sealed record TransitionItem(
    string Target,
    TransitionProperty Property,
    float Time,
    float Duration,
    (float A, float B) From,
    (float A, float B) To,
    EaseType Ease = EaseType.Linear);
