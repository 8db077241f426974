namespace Velmarch.Game.Ui.Tutorial;

/// <summary>One page of a tutorial step: its text, an optional picture (an icon key) and the arrow shown once the window closes.</summary>
public sealed record TutorialPage(int textId, string? image, TutorialArrow arrowId);
