namespace Velmarch.Platform.Animation;

/// <summary>One requirement of a transition; a transition is taken when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, string? Parameter, float Threshold)
{
    public static AnimatorCondition Greater(string parameter, float threshold) => new(AnimatorConditionKind.Greater, parameter, threshold);

    public static AnimatorCondition Less(string parameter, float threshold) => new(AnimatorConditionKind.Less, parameter, threshold);

    public static AnimatorCondition Trigger(string trigger) => new(AnimatorConditionKind.Trigger, trigger, 0f);

    public static AnimatorCondition TimeInState(float seconds) => new(AnimatorConditionKind.TimeInState, null, seconds);
}
