/*
 * Checks that F1 opens and closes the key help, that Esc closes it, that its title comes from the
 * locale texts and that no row has an empty key text. Press drives it by holding a key for one
 * frame and releasing it in the next.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui;
using Velmarch.Platform.Input;

namespace Velmarch.Game.Tests.Ui;

public sealed class HelpOverlayTests
{
    [Fact]
    public void F1TogglesTheKeyListAndEscapeClosesIt()
    {
        using var game = new TestGame();
        var help = HelpOverlay.Instance()!;
        Assert.False(help.IsOpen);
        Press(game, Key.F1);
        Assert.True(help.IsOpen);
        Assert.Equal(game.Db.GetLocaleText(TextIds.KeyHelpTitle), help.titleText.Text);
        Assert.All(help.rows, r => Assert.NotEqual("", r.Keys.Text));
        Press(game, Key.Escape);
        Assert.False(help.IsOpen);
        Press(game, Key.F1);
        Press(game, Key.F1);
        Assert.False(help.IsOpen);
    }

    private static void Press(TestGame game, Key key)
    {
        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.SetKey(key, true);
        game.Runtime.Step(1f / 60);
        game.Runtime.EndFrame();
        // Releasing the key lets a later press of the same key count as a new one, which the
        // double F1 relies on.
        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.SetKey(key, false);
        game.Runtime.Frame(1f / 60);
    }
}
