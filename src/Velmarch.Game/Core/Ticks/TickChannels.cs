using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.Ticks;

/// <summary>
/// The eleven channels of the run. They belong to the runtime rather than to one scheduler, so they
/// outlive a scene change; a new scheduler empties them.
/// </summary>
public sealed class TickChannels
{
    /// <summary>The running game's channels.</summary>
    public static TickChannels Current => GameRuntime.Current.Service<TickChannels>();

    public TickChannel<OnTickEventArgs> Pipe { get; } = new();
    public TickChannel<OnTickEventArgs> StorageInputOutput { get; } = new();
    public TickChannel<OnTickEventArgs> UIButton { get; } = new();
    public TickChannel<OnTickEventArgs> Game { get; } = new();
    public TickChannel<OnTickEventArgs> Production { get; } = new();
    public TickChannel<OnTickEventArgs> FluidRig { get; } = new();
    public TickChannel<OnTickEventArgs> Miner { get; } = new();
    public TickChannel<OnTickEventArgs> Buyer { get; } = new();
    public TickChannel<OnTickEventArgs> CargoRocket { get; } = new();
    public TickChannel<OnTimeEventArgs> MoveItems { get; } = new();
    public TickChannel<OnTimeEventArgs> MoveTrains { get; } = new();

    public void ClearAll()
    {
        Pipe.Clear();
        StorageInputOutput.Clear();
        UIButton.Clear();
        Game.Clear();
        Production.Clear();
        FluidRig.Clear();
        Miner.Clear();
        Buyer.Clear();
        CargoRocket.Clear();
        MoveItems.Clear();
        MoveTrains.Clear();
    }
}
