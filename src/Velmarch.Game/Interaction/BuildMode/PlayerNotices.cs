using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.BuildMode;

/// <summary>
/// What build mode tells or asks the player, raised as events for the screen to show: a short warning,
/// a message with a title, or a yes/no question. Build mode never draws these itself; with nobody
/// listening (a run without a screen) a question counts as answered yes.
/// </summary>
public sealed class PlayerNotices
{
    /// <summary>A short red line that fades by itself (a refused click, a spot where nothing may stand).</summary>
    public event Action<string>? Warned;

    /// <summary>A message with a title and an OK button.</summary>
    public event Action<string, string>? Told;

    public event Action<PlayerQuestion>? Asked;

    public static PlayerNotices Current => GameRuntime.Current.Service<PlayerNotices>();

    public void Warn(string text)
    {
        if (text.Length > 0)
        {
            Warned?.Invoke(text);
        }
    }

    public void Tell(string title, string text) => Told?.Invoke(title, text);

    public void Ask(PlayerQuestion question)
    {
        ArgumentNullException.ThrowIfNull(question);
        if (Asked is null)
        {
            question.Yes();
            return;
        }
        Asked(question);
    }
}
