namespace Velmarch.Game.Core.Catalogue;

/// <summary>Control set shown while a building is selected.</summary>
public enum TypeOfBuildingControls
{
    Full = 0,
    ConfirmCancel = 1,
    Cancel = 2,
}
