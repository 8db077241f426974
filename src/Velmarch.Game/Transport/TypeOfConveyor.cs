namespace Velmarch.Game.Transport;

/// <summary>The kind of a conveyor segment; the input kinds differ only in what they admit.</summary>
public enum TypeOfConveyor
{
    Conveyor = 0,
    Ramp = 1,
    Output = 2,
    Input = 3,
    InputIgnore = 4,
    InputBuyerRobot = 5,
    InputBuyerItem = 6,
    InputBuyerSpace = 7,
}
