namespace Velmarch.Game.Transport;

/// <summary>
/// The tank behind a storage building's input pipe, as the pipe network fills it: which fluid it holds
/// (-1 while unassigned) and taking on the first fluid that reaches it.
/// </summary>
public interface IFluidTank
{
    int TankFluidId { get; }

    void SetUpFluidStorage(int fluidID);
}
