namespace Velmarch.Game.Ui.Menu;

/// <summary>The two buttons of one save slot: start a new world there, or continue its world.</summary>
public sealed class MenuButtonsList
{
    public MenuButtonsList(SlotButton newGame, SlotButton continueGame)
    {
        this.newGame = newGame;
        this.continueGame = continueGame;
    }

    public SlotButton newGame;
    public SlotButton continueGame;
}
