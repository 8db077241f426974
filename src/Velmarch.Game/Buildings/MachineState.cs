namespace Velmarch.Game.Buildings;

/// <summary>
/// How a machine shows that it works: the animation's "Speed", the effects and the sound are switched
/// together, so a machine never smokes standing still or turns in silence. Every machine switches here.
/// </summary>
public static class MachineState
{
    public const string SpeedParameter = "Speed";

    public static void Switch(BuildingMain? main, bool working, MachineOutputs outputs = MachineOutputs.All)
    {
        if (main is null || main.IsDestroyed)
        {
            return;
        }
        var anim = main.buildingAnimator;
        if ((outputs & MachineOutputs.Animation) != 0 && anim is not null && !anim.IsDestroyed)
        {
            anim.SetFloat(SpeedParameter, working ? 1f : 0f);
        }
        if ((outputs & MachineOutputs.Effects) != 0)
        {
            main.OnOffPartycleSystem(working);
        }
        if ((outputs & MachineOutputs.Sound) != 0)
        {
            main.OnOffSound(working);
        }
    }

    /// <summary>
    /// Switches on a change only: sets <paramref name="isWorking"/> (the machine's own flag) and
    /// switches the outputs when it was different. True when it changed.
    /// </summary>
    public static bool Switch(BuildingMain? main, ref bool isWorking, bool working, MachineOutputs outputs = MachineOutputs.All)
    {
        if (isWorking == working)
        {
            return false;
        }
        isWorking = working;
        Switch(main, working, outputs);
        return true;
    }
}
