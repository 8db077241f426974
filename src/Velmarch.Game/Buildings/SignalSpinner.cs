using System.Collections;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Game.Buildings;

/// <summary>
/// Turns every shown status marker of the run, each frame by the same step a marker of its own would
/// take: one routine walks a list instead of thousands of routines each turning one marker, which
/// a big factory with many stalled machines paid for every frame. A building is listed while its
/// marker shows and it is not destroyed; the routine stops when the list empties.
/// </summary>
public sealed class SignalSpinner
{
    private readonly List<BuildingMain> spinning = new();
    private Coroutine? routine;

    /// <summary>Markers being turned.</summary>
    public int Count => spinning.Count;

    public static SignalSpinner Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<SignalSpinner>();
    }

    /// <summary>Starts turning <paramref name="building"/>'s marker; it is turned in this frame already.</summary>
    public void Add(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (building.signalSpinning)
        {
            return;
        }
        building.signalSpinning = true;
        spinning.Add(building);
        if (routine is null || routine.IsDone)
        {
            routine = GameRuntime.Current.Coroutines.Start(null, Spin());
        }
    }

    private IEnumerator Spin()
    {
        // Looked up once: the runtime's clock object stays the same for the whole run.
        var time = GameRuntime.Current.Time;
        while (spinning.Count > 0)
        {
            var step = BuildingMain.SignalSpinSpeed * time.FrameDeltaTime;
            var kept = 0;
            for (var i = 0; i < spinning.Count; i++)
            {
                var building = spinning[i];
                if (building.IsDestroyed || !building.currentSignal.IsAlive())
                {
                    building.signalSpinning = false;
                    continue;
                }
                if (building.signalParent.IsAlive())
                {
                    building.signalParent!.RotateAroundY(step);
                }
                spinning[kept++] = building;
            }
            spinning.RemoveRange(kept, spinning.Count - kept);
            yield return null;
        }
    }
}
