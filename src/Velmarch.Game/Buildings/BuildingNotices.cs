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
        if (on)
        {
            if (soundingIndex.TryAdd(building, sounding.Count))
            {
                sounding.Add(building);
            }
            return;
        }
        if (!soundingIndex.Remove(building, out var index))
        {
            return;
        }
        // Swap the last one into the gap, so removing costs the same with 2,000 machines as with 2.
        var last = sounding.Count - 1;
        if (index != last)
        {
            var moved = sounding[last];
            sounding[index] = moved;
            soundingIndex[moved] = index;
        }
        sounding.RemoveAt(last);
    }
}
