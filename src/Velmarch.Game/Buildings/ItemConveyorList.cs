using Velmarch.Game.Transport;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The buffer of a building that passes items from its input conveyors to its output conveyors, served
/// in turn; for a rocket platform, its outgoing bay (<see cref="items"/>) and incoming bay (<see cref="items1"/>).
/// </summary>
public sealed class ItemConveyorList
{
    public List<ConveyorSystem> outputConveyors = new();
    public List<ConveyorSystem> inputConveyors = new();
    public List<SceneObject> outputsPos = new();

    /// <summary>Bodies held, oldest first, hidden while held.</summary>
    public List<ItemBody> items = new();

    /// <summary>Rocket platforms only: cargo unloaded from the other platform, oldest first.</summary>
    public List<ItemBody> items1 = new();
    public int maxItems;

    /// <summary>An item leaving the buffer moves to the other level's model layer.</summary>
    public bool changeItemLayer;
    public int currentInput;
    public int currentOutput;
}
