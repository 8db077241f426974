namespace Velmarch.Game.Ui.Widgets;

/// <summary>What a building's panel closes in answer to the player or to its building going away.</summary>
public enum PanelClose
{
    None = 0,
    Chooser = 1,
    Panel = 2,
}
