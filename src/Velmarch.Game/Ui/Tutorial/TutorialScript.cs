/*
 * Builds the tutorial's page table anew on each call to Steps, one TutorialPages entry per step in
 * step order. Text ids are not written beside the pages: a running counter deals them out in the
 * order the pages appear, so adding, removing or swapping a page shifts which text the later pages
 * show. A closing check compares the counter with the catalogue's id range and throws when the two
 * have drifted apart.
 */
using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Ui.Tutorial;

/// <summary>
/// The pages of the tutorial's 21 steps: which text, which picture and which arrow. The step numbers
/// are fixed by what each step arms; the pages are ours to write.
/// </summary>
public static class TutorialScript
{
    /// <summary>
    /// These are icon keys, not loaded pictures. A page given null instead shows no picture and
    /// uses the wide text field.
    /// </summary>
    private const string Miner = "icon/building/miner";
    private const string Generator = "icon/building/generator";
    private const string Conveyor = "icon/building/conveyor";
    private const string Elevator = "icon/building/item-elevator";
    private const string Furnace = "icon/building/furnace";
    private const string Buyer = "icon/building/item-buyer";

    public static TutorialPages[] Steps()
    {
        var id = TextIds.TutorialPageFirst;
        // The local function captures id, so each call takes the next number. Array elements and
        // arguments are evaluated left to right: the first step's three pages get First, First + 1
        // and First + 2, and the second step's page gets First + 3.
        TutorialPage Page(string? image, TutorialArrow arrow) => new(id++, image, arrow);
        var steps = new[]
        {
            new TutorialPages(Page(null, TutorialArrow.None), Page(null, TutorialArrow.None), Page(null, TutorialArrow.LayerButton)),
            new TutorialPages(Page(null, TutorialArrow.ClearButton)),
            new TutorialPages(Page(null, TutorialArrow.None)),
            new TutorialPages(Page(Miner, TutorialArrow.Category2)),
            new TutorialPages(Page(Miner, TutorialArrow.ConfirmButton)),
            new TutorialPages(Page(Generator, TutorialArrow.Category3)),
            new TutorialPages(Page(Generator, TutorialArrow.ConfirmButton)),
            new TutorialPages(Page(Conveyor, TutorialArrow.Category0)),
            new TutorialPages(Page(Conveyor, TutorialArrow.None), Page(Conveyor, TutorialArrow.ConfirmButton)),
            new TutorialPages(Page(Elevator, TutorialArrow.Category0)),
            new TutorialPages(Page(Elevator, TutorialArrow.ConfirmButton)),
            new TutorialPages(Page(null, TutorialArrow.ResearchButton)),
            new TutorialPages(Page(null, TutorialArrow.FirstResearch)),
            new TutorialPages(Page(null, TutorialArrow.BuyResearch)),
            new TutorialPages(Page(Furnace, TutorialArrow.Category1)),
            new TutorialPages(Page(Furnace, TutorialArrow.SettingsButton)),
            new TutorialPages(Page(Furnace, TutorialArrow.ConfirmButton)),
            new TutorialPages(Page(null, TutorialArrow.InputOutputButton)),
            new TutorialPages(Page(Buyer, TutorialArrow.LayerButton)),
            new TutorialPages(Page(Buyer, TutorialArrow.None), Page(Buyer, TutorialArrow.ShopButton)),
            new TutorialPages(Page(null, TutorialArrow.None), Page(null, TutorialArrow.None)),
        };
        // After the last page id stands one past the last number used, hence the + 1. The 26 pages
        // here need exactly 26 ids in the range; the check sees only the count, so the order of
        // texts must be matched by hand.
        if (id != TextIds.TutorialPageLast + 1)
        {
            throw new InvalidOperationException("The tutorial's pages and its text ids disagree.");
        }
        return steps;
    }
}
