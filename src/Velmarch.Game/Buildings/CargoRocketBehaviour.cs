using Velmarch.Platform.Animation;

namespace Velmarch.Game.Buildings;

/// <summary>
/// Sits on the rocket's take-off and landing states: when the take-off state is left the rocket is
/// gone from its pad, when the landing state is left it stands on the other one. The platform that owns
/// the animation is told which.
/// </summary>
public sealed class CargoRocketBehaviour
{
    public const string IdleState = "Idle";
    public const string StartFlyingState = "StartFlying";
    public const string IdleInAirState = "IdleInAir";
    public const string StartLandingState = "StartLanding";

    /// <summary>Seconds from ignition until the rocket is out of sight.</summary>
    public const float FlySeconds = 7f;

    /// <summary>Seconds from appearing high above the pad until touchdown.</summary>
    public const float LandSeconds = 7f;

    public static readonly CargoRocketBehaviour TakeOff = new(isLanding: false);
    public static readonly CargoRocketBehaviour Landing = new(isLanding: true);

    /// <summary>
    /// Standing (or an empty pad), taking off, away, landing. The three triggers carry the names of the
    /// states they lead to; take-off and landing end by themselves after their time.
    /// </summary>
    public static readonly AnimatorController Controller = new AnimatorBuilder()
        .Float(MachineState.SpeedParameter)
        .Trigger(StartFlyingState)
        .Trigger(StartLandingState)
        .Trigger(IdleInAirState)
        .State(IdleState)
        .State(StartFlyingState, null, TakeOff.OnStateExit)
        .State(IdleInAirState)
        .State(StartLandingState, null, Landing.OnStateExit)
        .Transition(IdleState, StartFlyingState, AnimatorCondition.Trigger(StartFlyingState))
        .Transition(IdleState, StartLandingState, AnimatorCondition.Trigger(StartLandingState))
        .Transition(IdleState, IdleInAirState, AnimatorCondition.Trigger(IdleInAirState))
        .Transition(StartFlyingState, IdleInAirState, AnimatorCondition.TimeInState(FlySeconds))
        .Transition(IdleInAirState, StartLandingState, AnimatorCondition.Trigger(StartLandingState))
        .Transition(StartLandingState, IdleState, AnimatorCondition.TimeInState(LandSeconds))
        .Build();

    public readonly bool isLanding;

    private CargoRocketBehaviour(bool isLanding) => this.isLanding = isLanding;

    public void OnStateExit(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var platform = animator.GetComponent<CargoRocketPlatform>();
        if (platform is null || platform.IsDestroyed)
        {
            return;
        }
        if (isLanding)
        {
            platform.EndLand();
        }
        else
        {
            platform.EndFly();
        }
    }
}
