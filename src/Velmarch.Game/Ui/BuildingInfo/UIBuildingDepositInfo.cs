/*
 * Lists the kinds of ore or fluid under the selected building and keeps the units left of each up
 * to date. Awake creates a fixed set of cleared rows; a selection reaches OpenBuildingDeposit
 * through OpenFor, which fills one row per kind and ends with ShowRows. From then on the base
 * class calls Follow and Refresh each frame until the selection ends. The first currentPanel
 * entries of panels are the rows in use, and miner or fluidRig supplies the deposits that
 * Remaining adds up.
 */
using System.Globalization;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// What is left in the deposits under the selected miner or fluid rig, one line per ore or fluid
/// kind. It opens and closes with the selection, below the storage panel.
/// </summary>
public sealed class UIBuildingDepositInfo : SelectionCard
{
    public const int RowCount = 5;
    private const float Gap = 16f;

    public List<DepositRow> panels = new();
    public FluidRig? fluidRig;
    public Miner? miner;

    public static UIBuildingDepositInfo? Instance() => GameRuntime.Current.Instances.Get<UIBuildingDepositInfo>();

    public static UIBuildingDepositInfo Create() => new SceneObject(nameof(UIBuildingDepositInfo)).AddComponent<UIBuildingDepositInfo>();

    public override void Awake()
    {
        var db = Database.Instance();
        side = new SidePanel(Runtime.Ui.Root, "BuildingDeposit", db.GetLocaleText(TextIds.DepositTitle), db.GetLocaleText(TextIds.DepositTip));
        for (var i = 0; i < RowCount; i++)
        {
            var row = new DepositRow(new GoodRow(side.parent, "Row" + i.ToString(CultureInfo.InvariantCulture), side.RowWidth));
            // Starts the row empty and switched off until a kind claims it.
            row.Clear();
            panels.Add(row);
        }
    }

    protected override void OpenFor(BuildingMain building) => OpenBuildingDeposit(building);

    public void OpenBuildingDeposit(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        // Clears all rows, not just those about to be filled, since the previous building may have
        // used more.
        foreach (var row in panels)
        {
            row.Clear();
        }
        buildingMain = building;
        // Has to be zero before the loops below, because AddKind both searches and extends the
        // rows counted here.
        currentPanel = 0;
        miner = building.GetComponent<Miner>();
        fluidRig = building.GetComponent<FluidRig>();
        var db = Database.Instance();
        if (miner is not null)
        {
            foreach (var ore in miner.ores)
            {
                // Several deposits of one kind share a row: ids 3, 3 and 7 give two rows. A
                // deposit that is no longer alive claims none.
                if (ore.IsAlive() && AddKind(ore.id) is { } row)
                {
                    // An id outside the catalogue still gets its row and amount, but no icon and
                    // an empty name.
                    var known = ore.id >= 0 && ore.id < db.item.Count;
                    row.row.Show(known ? db.item[ore.id].image : null, ProgressionStyle.IconTone, known ? db.GetLocaleText(db.item[ore.id].nameId) : string.Empty);
                }
            }
        }
        else if (fluidRig is not null)
        {
            foreach (var tile in fluidRig.fluids)
            {
                if (tile.IsAlive() && AddKind(tile.id) is { } row)
                {
                    var known = tile.id >= 0 && tile.id < db.fluid.Count;
                    row.row.Show(db.GetFluidImage(), known ? db.fluid[tile.id].color : Platform.Rendering.Color.White, known ? db.GetLocaleText(db.fluid[tile.id].nameId) : string.Empty);
                    // Half of the 56-unit icon side, which rounds the tile into a circle.
                    row.row.image.CornerRadius = 28f;
                }
            }
        }
        // Also called with no rows, in which case it hides the card.
        ShowRows();
    }

    // A new line for a kind not seen yet; null for a kind already listed or when the lines run out.
    private DepositRow? AddKind(int kind)
    {
        for (var i = 0; i < currentPanel; i++)
        {
            if (panels[i].depositId == kind)
            {
                return null;
            }
        }
        // With the rows used up, further kinds are left out of the list.
        if (currentPanel >= panels.Count)
        {
            return null;
        }
        var row = panels[currentPanel++];
        row.depositId = kind;
        row.isActive = true;
        return row;
    }

    // Below the storage panel when that one shows, else in its place.
    protected override void Follow()
    {
        var storage = UIBuildingStorage.Instance();
        // Worked out each frame because the storage card's height depends on its rows. With its
        // top at 236 and three rows it is 60 + 216 + 8 + 20 = 304 high, so this card starts at 540
        // + 16 = 556.
        side.MoveTo(storage is { IsOpen: true } ? storage.side.Bottom + Gap : SidePanel.Top);
    }

    protected override void Refresh()
    {
        for (var i = 0; i < currentPanel; i++)
        {
            var row = panels[i];
            if (row.isActive)
            {
                row.row.ShowCount(Remaining(row.depositId));
            }
        }
    }

    /// <summary>Units left in the building's deposits of one kind.</summary>
    public int Remaining(int kind)
    {
        var sum = 0;
        // A miner takes precedence, as it does when the rows are filled; a building with neither
        // component gives null and a sum of 0.
        var deposits = miner is not null ? miner.ores : fluidRig?.fluids;
        if (deposits is null)
        {
            return 0;
        }
        for (var i = 0; i < deposits.Count; i++)
        {
            var deposit = deposits[i];
            // Deposits that are gone add nothing, so a kind with none left keeps its row and shows
            // 0.
            if (deposit.IsAlive() && deposit.id == kind)
            {
                sum += deposit.amount;
            }
        }
        return sum;
    }
}
