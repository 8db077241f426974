namespace Velmarch.Game.Ui.Tutorial;

/// <summary>The pages of one tutorial step, shown in order; OK on the last one arms the step.</summary>
public sealed class TutorialPages
{
    public TutorialPages(params TutorialPage[] pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        if (pages.Length == 0)
        {
            throw new ArgumentException("A tutorial step needs at least one page.", nameof(pages));
        }
        tutorialPage = pages;
    }

    public readonly TutorialPage[] tutorialPage;
}
