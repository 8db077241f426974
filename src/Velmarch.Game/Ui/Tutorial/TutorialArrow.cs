namespace Velmarch.Game.Ui.Tutorial;

/// <summary>The controls a pointer arrow can point at; <see cref="None"/> shows no arrow.</summary>
public enum TutorialArrow
{
    None = -1,
    LayerButton,
    ClearButton,
    Category0,
    Category1,
    Category2,
    Category3,
    Category4,
    ConfirmButton,
    ResearchButton,
    FirstResearch,
    BuyResearch,
    SettingsButton,
    InputOutputButton,
    ShopButton,
    ReopenButton,
}
