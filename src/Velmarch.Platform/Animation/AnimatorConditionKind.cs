namespace Velmarch.Platform.Animation;

public enum AnimatorConditionKind
{
    /// <summary>A float parameter is greater than the threshold.</summary>
    Greater,

    /// <summary>A float parameter is less than the threshold.</summary>
    Less,

    /// <summary>A trigger is set; taking the transition consumes it.</summary>
    Trigger,

    /// <summary>The current state has run for at least the threshold, in animator seconds.</summary>
    TimeInState,
}
