namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>A line of the deposit panel: one ore or fluid kind under the building.</summary>
public sealed class DepositRow
{
    public readonly GoodRow row;

    /// <summary>The ore (item) or fluid kind.</summary>
    public int depositId = -1;
    public bool isActive;

    public DepositRow(GoodRow row) => this.row = row;

    public void Clear()
    {
        row.Clear();
        depositId = -1;
        isActive = false;
    }
}
