using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// What buildings tell the rest of the run about themselves (sounds, hints), without knowing who
/// listens: placed, removed, a sale, a rocket taking off or coming down, and which machines are
/// working audibly right now.
/// </summary>
public sealed class BuildingNotices
{
    private readonly List<BuildingMain> sounding = new();
    private readonly Dictionary<BuildingMain, int> soundingIndex = new(ReferenceEqualityComparer.Instance);

    public static BuildingNotices Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<BuildingNotices>();
    }

    public event Action<BuildingMain>? Placed;

    public event Action<BuildingMain>? Removed;

    public event Action<BuildingMain>? Sold;

    /// <summary>A rocket took off (true) or came down (false).</summary>
    public event Action<BuildingMain, bool>? RocketFlight;

    /// <summary>Machines whose working sound is on, in the order they started (unordered after removals).</summary>
    public IReadOnlyList<BuildingMain> Sounding => sounding;

    public void RaisePlaced(BuildingMain building) => Placed?.Invoke(building);

    public void RaiseRemoved(BuildingMain building) => Removed?.Invoke(building);

    public void RaiseSold(BuildingMain building) => Sold?.Invoke(building);

    public void RaiseRocketFlight(BuildingMain building, bool up) => RocketFlight?.Invoke(building, up);

    /// <summary>Marks a machine's working sound on or off; cheap, as machines switch every few seconds.</summary>
    public void SetSounding(BuildingMain building, bool on)
    {
        ArgumentNullException.ThrowIfNull(building);
        // A building keeps its own place in the list of the run it sounds in, so switching reads only
        // the building; the table is for a building already sounding in another run's notices.
        var own = building.soundingIn;
        if ((own is null && (soundingIndex.Count == 0 || !soundingIndex.ContainsKey(building))) || ReferenceEquals(own, this))
        {
            SetOwnSounding(building, on);
            return;
        }
        if (on)
        {
            if (soundingIndex.TryAdd(building, sounding.Count))
            {
                sounding.Add(building);
            }
            return;
        }
        if (soundingIndex.Remove(building, out var index))
        {
            RemoveAt(index);
        }
    }

    private void SetOwnSounding(BuildingMain building, bool on)
    {
        var sounds = ReferenceEquals(building.soundingIn, this);
        if (on)
        {
            if (!sounds)
            {
                building.soundingIn = this;
                building.soundingAt = sounding.Count;
                sounding.Add(building);
            }
            return;
        }
        if (!sounds)
        {
            return;
        }
        var index = building.soundingAt;
        building.soundingIn = null;
        building.soundingAt = -1;
        RemoveAt(index);
    }

    // Swap the last one into the gap, so removing costs the same with 2,000 machines as with 2.
    private void RemoveAt(int index)
    {
        var last = sounding.Count - 1;
        if (index != last)
        {
            var moved = sounding[last];
            sounding[index] = moved;
            if (ReferenceEquals(moved.soundingIn, this))
            {
                moved.soundingAt = index;
            }
            else
            {
                soundingIndex[moved] = index;
            }
        }
        sounding.RemoveAt(last);
    }
}
