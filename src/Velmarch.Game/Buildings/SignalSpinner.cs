using System.Collections;
using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Game.Buildings;

/// <summary>
/// Turns the shown status markers of the run: one routine for all of them instead of one a building,
/// and only markers a camera can see are turned. Each marker remembers how far the run's markers have
/// turned when it was last turned, so one coming into view is turned by everything it missed and shows
/// exactly where it would be had it been turned every frame. Markers out of view cost a test of a
/// remembered point against the views; a few of them a frame are looked at again (a moved building,
/// a marker taken down), so every marker is seen to within a fraction of a second.
/// </summary>
public sealed class SignalSpinner
{
    // Markers out of view are looked at again once in this many frames.
    private const int RecheckEvery = 16;

    // Room around a marker's point: it stands above its building and is about a tile across.
    private const float MarkerReach = 2f;

    private readonly List<Vector4[]> views = new();
    private Entry[] entries = new Entry[16];
    private int count;
    private double turned;
    private int recheck;
    private int viewCount;
    private Coroutine? routine;

    /// <summary>Markers shown.</summary>
    public int Count => count;

    /// <summary>Markers the last frame turned.</summary>
    public int LastTurned { get; private set; }

    public static SignalSpinner Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<SignalSpinner>();
    }

    /// <summary>Starts turning <paramref name="building"/>'s shown marker from where it stands now.</summary>
    public void Add(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (building.signalSpinning)
        {
            return;
        }
        building.signalSpinning = true;
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
        }
        // Turned from the frame's turn on, which comes after the updates that show markers.
        entries[count++] = new Entry(building, MarkerPoint(building), turned);
        if (routine is null || routine.IsDone)
        {
            routine = GameRuntime.Current.Coroutines.Start(null, Spin());
        }
    }

    private IEnumerator Spin()
    {
        // Looked up once: the runtime and its clock stay the same for the whole run.
        var runtime = GameRuntime.Current;
        var time = runtime.Time;
        while (count > 0)
        {
            turned += BuildingMain.SignalSpinSpeed * time.FrameDeltaTime;
            GatherViews(runtime);
            var done = 0;
            // With no view (a headless run, a hidden window) only the markers due a look are visited.
            var first = viewCount == 0 ? recheck : 0;
            var stride = viewCount == 0 ? RecheckEvery : 1;
            for (var i = first; i < count; i += stride)
            {
                ref var entry = ref entries[i];
                if (viewCount > 0 && !InView(entry.Point) && (i % RecheckEvery) != recheck)
                {
                    continue;
                }
                var building = entry.Building;
                if (building.IsDestroyed || !building.currentSignal.IsAlive())
                {
                    building.signalSpinning = false;
                    entries[i] = entries[--count];
                    entries[count] = default;
                    // The marker moved into this place is looked at next.
                    i -= stride;
                    continue;
                }
                entry.Point = MarkerPoint(building);
                if (InView(entry.Point) && building.signalParent.IsAlive())
                {
                    building.signalParent!.RotateAroundY((float)(turned - entry.Turned));
                    entry.Turned = turned;
                    done++;
                }
            }
            recheck = (recheck + 1) % RecheckEvery;
            LastTurned = done;
            yield return null;
        }
    }

    private static Vector3 MarkerPoint(BuildingMain building) =>
        building.signalParent.IsAlive() ? building.signalParent!.Position : building.SceneObject.Position;

    private void GatherViews(GameRuntime runtime)
    {
        var cameras = runtime.Renderers.Cameras;
        var screen = runtime.Input.ScreenSize;
        var used = 0;
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            if (used == views.Count)
            {
                views.Add(new Vector4[Camera.ViewPlaneCount]);
            }
            var aspect = camera.TargetTexture is { } target ? target.Width / (float)Math.Max(1, target.Height) : screen.X / MathF.Max(1f, screen.Y);
            camera.ViewPlanes(aspect, views[used]);
            used++;
        }
        viewCount = used;
    }

    private bool InView(Vector3 point)
    {
        var reach = new Vector3(MarkerReach);
        for (var v = 0; v < viewCount; v++)
        {
            if (Camera.CanSee(views[v], point - reach, point + reach))
            {
                return true;
            }
        }
        return false;
    }

    private struct Entry(BuildingMain building, Vector3 point, double turned)
    {
        public BuildingMain Building = building;
        public Vector3 Point = point;
        public double Turned = turned;
    }
}
