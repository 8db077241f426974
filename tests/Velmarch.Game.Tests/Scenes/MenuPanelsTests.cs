/*
 * Checks the menu's changelog, credits and community link, both with made-up content and with the
 * shipped files. The Menu helper builds a ShellContent and hands MenuGame a callback that installs
 * it, after which the tests press buttons and read the panels' texts. Link tests swap in
 * FakeOpener before pressing anything, so addresses are recorded rather than handed to the system.
 * A temporary folder belongs to each test instance and goes away in Dispose.
 */
using Velmarch.Game.Content;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Tests.Persistence;
using Velmarch.Platform.Links;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Scenes;

public sealed class MenuPanelsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("velmarch-menu-panels-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void TheChangeLogOpensOnTheNewestReleaseAndPagesWithinItsBounds()
    {
        // The entries run from oldest to newest, and v2 has an empty body so that hiding the body
        // text can be checked.
        var log = new ChangeLog
        {
            changeLogs =
            [
                new ChangeLogClass { title = "v1", body = "First.", changes = ["a"] },
                new ChangeLogClass { title = "v2", body = "", changes = ["b", "c"] },
                new ChangeLogClass { title = "v3", body = "Third.", changes = ["d", "e", "f"] },
            ],
            roadMap = new RoadMapClass { title = "Next", bodyStart = "Soon.", changes = ["x", "y"], bodyEnd = "Bye." },
        };
        using var game = Menu(log, "");
        var menu = game.Menu;
        var panel = menu.changelogPanel;
        // Opens the play panel first, so that the changelog has another panel to close.
        menu.PlayBtn();

        menu.ChangeLogBtn();
        Assert.False(menu.playPanel.ActiveSelf);
        Assert.True(panel.panel.ActiveSelf);
        // The first page shown is the last list entry. The height of the changes text follows the
        // number of changes at 50 each: three give 150 here, and the two of v2 give 100 below.
        Assert.Equal(("3/3", "v3", "d\ne\nf", 150f), (panel.pagesChangeLog.Text, panel.titleChangeLog.Text, panel.changesChangeLog.Text, panel.changesChangeLog.Size.Y));
        Assert.True(panel.bodyChangeLog.ActiveSelf);

        // Two steps already reach page 1 from page 3; the other two must stay there instead of
        // wrapping or running out of range.
        for (var i = 0; i < 4; i++)
        {
            panel.Previous();
        }
        Assert.Equal(("1/3", "v1"), (panel.pagesChangeLog.Text, panel.titleChangeLog.Text));
        panel.Next();
        Assert.Equal(("2/3", "v2", "b\nc", 100f), (panel.pagesChangeLog.Text, panel.titleChangeLog.Text, panel.changesChangeLog.Text, panel.changesChangeLog.Size.Y));
        Assert.False(panel.bodyChangeLog.ActiveSelf);
        for (var i = 0; i < 4; i++)
        {
            panel.Next();
        }
        Assert.Equal(("3/3", "v3"), (panel.pagesChangeLog.Text, panel.titleChangeLog.Text));

        panel.ChangeCategory(1);
        Assert.Equal((false, true), (panel.pages[0].ActiveSelf, panel.pages[1].ActiveSelf));
        Assert.Equal(("Next", "Soon.", "x\ny", "Bye."), (panel.roadMapTitle.Text, panel.roadMapBodyStart.Text, panel.roadMapChanges.Text, panel.roadMapBodyEnd.Text));
        panel.closeButton.Click();
        Assert.False(panel.panel.ActiveSelf);
    }

    [Fact]
    public void AnEmptyChangeLogShowsZeroOfZeroWhateverIsPressed()
    {
        using var game = Menu(new ChangeLog(), "");
        var panel = game.Menu.changelogPanel;

        game.Menu.ChangeLogBtn();
        // With an empty list there is no valid page index, so paging in either direction has to
        // leave the panel as it is.
        panel.Previous();
        panel.Next();
        panel.Previous();

        Assert.Equal(("0/0", ""), (panel.pagesChangeLog.Text, panel.titleChangeLog.Text));
    }

    [Fact]
    public void TheShippedChangeLogIsEnglishAndPolishWithTheCurrentVersionFirst()
    {
        var content = ShellContent.Load(ContentFolder.Locate());
        // Index 0 is the English log and 1 the Polish one. An index without a log of its own, such
        // as 7, gives back the same English object.
        var english = content.ChangeLogFor(0);
        var polish = content.ChangeLogFor(1);

        Assert.Equal(english.changeLogs.Count, polish.changeLogs.Count);
        // The current version has to be the last entry of the list, since that is the page the
        // panel opens on.
        Assert.StartsWith("v" + ApplicationInfoVersion(), english.changeLogs[^1].title);
        Assert.NotEqual(english.changeLogs[^1].title, polish.changeLogs[^1].title);
        Assert.NotEmpty(english.roadMap.changes);
        Assert.Same(english, content.ChangeLogFor(7));
    }

    [Fact]
    public void TheCreditsNameTheTeamAndShowEachLicenceFromItsFile()
    {
        var shipped = ShellContent.Load(ContentFolder.Locate());
        // The helper writes the empty address into these credits too, so the shipped community
        // link plays no part here.
        using var game = Menu(new ChangeLog(), "", shipped.credits);
        var credits = game.Menu.creditsPanel;

        game.Menu.creditsButton.Click();
        Assert.True(credits.panel.ActiveSelf);
        Assert.Equal(game.Text(TextIds.CreditsTeam), credits.teamText.Text);
        for (var i = 0; i < shipped.credits.libraries.Count; i++)
        {
            credits.libraryButtons[i].Click();
            // Line ends are brought to a plain newline before comparing, so a checkout with
            // Windows line ends still matches the text shown.
            var file = File.ReadAllText(Path.Combine(ContentFolder.Locate(), shipped.credits.libraries[i].file)).Replace("\r\n", "\n", StringComparison.Ordinal);
            Assert.Equal(file, credits.licenceText.Text);
            Assert.Equal(game.Text(shipped.credits.libraries[i].useTextId), ((Velmarch.Platform.Ui.UiText)credits.libraryButtons[i].GetChild(1)).Text);
            Assert.True(credits.licenceText.Size.Y > 200f);
        }
        Assert.Contains(shipped.credits.libraries, l => l.file.StartsWith("fonts/", StringComparison.Ordinal));
        game.Menu.OpenCloseCredits(false);
        Assert.False(credits.panel.ActiveSelf);

        // Esc closes either panel, as every other panel.
        game.Menu.creditsButton.Click();
        // The key is set after BeginFrame and before the next frame runs, so that frame sees it as
        // pressed.
        game.Runtime.Input.BeginFrame();
        game.Runtime.Input.SetKey(Velmarch.Platform.Input.Key.Escape, true);
        game.Frames(1);
        Assert.False(credits.panel.ActiveSelf);
    }

    [Theory]
    [InlineData("https://example.org/invite/velmarch", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--flag", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("example.org", false)]
    public void OnlyAPlainWebAddressIsEverOpened(string url, bool opens)
    {
        using var game = Menu(new ChangeLog(), url);
        var opener = new FakeOpener();
        // Put in place before the link is used, so no browser starts during the test.
        ExternalLinks.Of(game.Runtime).Opener = opener;

        // Called directly and not through the button, which is hidden for a refused address. The
        // address check must therefore hold without the button's help.
        game.Menu.OpenDiscord();

        Assert.Equal(opens, game.Menu.communityButton.ActiveSelf);
        Assert.Equal(opens ? [url] : [], opener.Opened);
    }

    [Fact]
    public void ALinkThatCannotBeOpenedSaysSo()
    {
        using var game = Menu(new ChangeLog(), "https://example.org/invite");
        ExternalLinks.Of(game.Runtime).Opener = new FakeOpener { Works = false };

        game.Menu.communityButton.Click();

        // If the pop-up's first text is not where it is looked for, the empty string makes the
        // check fail with a readable message instead of a cast error.
        Assert.Contains(game.Text(TextIds.LinkOpenFailed), game.Box.popUp.popUpWindow.GetChild(0).GetChild(0) is Velmarch.Platform.Ui.UiText text ? text.Text : "");
    }

    private static string ApplicationInfoVersion() => Velmarch.Game.Core.ApplicationInfo.Version;

    /// <summary>
    /// The address is written into the credits object passed in, so a caller's own object is
    /// changed. The log goes in under index 0 alone.
    /// </summary>
    private MenuGame Menu(ChangeLog log, string url, Credits? credits = null)
    {
        var content = new ShellContent { credits = credits ?? new Credits() };
        content.credits.communityUrl = url;
        content.changeLogs[0] = log;
        return new MenuGame(folder.FullName, runtime => ShellContent.Install(runtime, content));
    }

    private sealed class FakeOpener : ILinkOpener
    {
        public List<string> Opened { get; } = new();

        public bool Works { get; init; } = true;

        public bool Open(Uri address)
        {
            // OriginalString keeps the address as it was given, whereas Uri's other forms may
            // normalise it, so the test can compare with its input exactly.
            Opened.Add(address.OriginalString);
            return Works;
        }
    }
}
