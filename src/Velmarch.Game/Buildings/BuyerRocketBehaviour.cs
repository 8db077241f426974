using Velmarch.Platform.Animation;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The space buyer's rocket: a sale's "Start" trigger launches it; while the launch state lasts the
/// building's exhaust and sound are on, and they go off when the rocket is back to waiting.
/// </summary>
public static class BuyerRocketBehaviour
{
    public const string WaitingState = "Waiting";
    public const string LaunchState = "Launch";

    /// <summary>How long the exhaust burns for one launch.</summary>
    public const float LaunchSeconds = 6f;

    public static readonly AnimatorController Controller = new AnimatorBuilder()
        .Float(MachineState.SpeedParameter)
        .Trigger(Buyer.StartTrigger)
        .State(WaitingState)
        .State(LaunchState, static a => Switch(a, true), static a => Switch(a, false))
        .Transition(WaitingState, LaunchState, AnimatorCondition.Trigger(Buyer.StartTrigger))
        .Transition(LaunchState, WaitingState, AnimatorCondition.TimeInState(LaunchSeconds))
        .Build();

    private static void Switch(Animator animator, bool state)
    {
        var main = animator.GetComponent<BuildingMain>();
        if (main is null)
        {
            return;
        }
        MachineState.Switch(main, state, MachineOutputs.Effects | MachineOutputs.Sound);
        BuildingNotices.Of(Velmarch.Platform.Scene.GameRuntime.Current).RaiseRocketFlight(main, state);
    }
}
