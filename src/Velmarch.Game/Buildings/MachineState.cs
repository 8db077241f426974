namespace Velmarch.Game.Buildings;

/// <summary>
/// How a machine shows that it works: the animation's "Speed", the effects and the sound are switched
/// together, so a machine never smokes standing still or turns in silence.
/// </summary>
public static class MachineState
{
    public const string SpeedParameter = "Speed";

    public static void Switch(BuildingMain? main, bool working)
    {
        if (main is null || main.IsDestroyed)
        {
            return;
        }
        var anim = main.buildingAnimator;
        if (anim is not null && !anim.IsDestroyed)
        {
            anim.SetFloat(SpeedParameter, working ? 1f : 0f);
        }
        main.OnOffPartycleSystem(working);
        main.OnOffSound(working);
    }
}
