/*
 * Holds the game project's folders to their order by scanning source text with FolderImports. The
 * first three tests read the real project through one shared scan, made on first use. The last two
 * feed small made-up files to fresh instances, so they check the scanner that the first three
 * depend on.
 */
namespace Velmarch.Game.Tests.Architecture;

/// <summary>
/// The game project's folders import one way: no circle, and each folder only from the folders below
/// it (Core, Content, World, Transport, Buildings, Interaction, Persistence, Audio, Ui, Scenes).
/// </summary>
public sealed class FolderImportTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; the disk is read once
    /// for all of them. Tests only query this value: an Add here would leak into the others.
    /// </summary>
    private static readonly Lazy<FolderImports> Game = new(() => FolderImports.Read(FolderImports.LocateGameProject()));

    [Fact]
    public void NoGameFolderImportsAnotherInACircle()
    {
        // The source was found and read: the panels do use the core.
        Assert.Contains("Core", Game.Value.TargetsOf("Ui"));
        var cycle = Game.Value.FindCycle();
        // The message is built before Assert.True runs, even on success, so the null case has to
        // be handled here; Describe needs a real path.
        Assert.True(cycle is null, cycle is null ? "" : "The folders import each other in a circle: " + Game.Value.Describe(cycle));
    }

    [Fact]
    public void EveryFolderImportsOnlyFoldersBelowIt()
    {
        // A circle must climb somewhere, so it shows up here too; this check also catches a single
        // upward import that closes no circle.
        var upward = Game.Value.UpwardImports();
        Assert.True(upward.Count == 0, "Imports that go up the folder order:" + Environment.NewLine + string.Join(Environment.NewLine, upward));
    }

    [Fact]
    public void EveryFileDeclaresTheNamespaceOfItsFolder()
    {
        // A file in Core declaring a Ui namespace would use Ui's types with no import to see; a new top
        // folder must take its place in the order before its imports can be checked.
        Assert.Empty(Game.Value.Misplaced);
        // Read visits only the folders named in Order, so a new top folder would be skipped
        // silently; this looks at the directories on disk instead.
        Assert.Empty(FolderImports.UnorderedFolders(FolderImports.LocateGameProject()));
    }

    [Theory]
    [InlineData("using Velmarch.Game.Ui;", "Ui")]
    [InlineData("using static Velmarch.Game.Ui.PanelStyle;", "Ui")]
    [InlineData("using Box = Velmarch.Game.Ui.UIMessageBox;", "Ui")]
    [InlineData("class A { void F() => Velmarch.Game.Ui.UIMessageBox.Instance(); }", "Ui")]
    [InlineData("class A { void F() => global::Velmarch.Game.Scenes.GameScene.CreateControllers(); }", "Scenes")]
    [InlineData("class A { object F() { return Scenes.Menu.Instance(); } }", "Scenes")]
    [InlineData("class A { char q = '\"'; void F() => Ui.PanelStyle.Label(); }", "Ui")]
    [InlineData("using Velmarch.Game.World;\nusing Velmarch.Game.Core.State;", "Core")]
    [InlineData("// using Velmarch.Game.Ui;", "")]
    [InlineData("/* Velmarch.Game.Ui.UIMessageBox\n   Scenes.Menu */", "")]
    [InlineData("class A { string s = \"Velmarch.Game.Ui.UIMessageBox\"; }", "")]
    [InlineData("class A { string s = @\"a \"\"Ui.Panel\"\" b\"; }", "")]
    [InlineData("class A { string s = \"\"\"\n  Scenes.Menu \"quoted\" \n  \"\"\"; }", "")]
    [InlineData("class A { string s = $\"{x} Ui.Panel\"; }", "")]
    [InlineData("class A { object F(B panel) => panel.Ui.Root; }", "")]
    [InlineData("using Velmarch.Platform.Ui;", "")]
    public void ReferencesAreReadFromCodeOnly(string body, string expected)
    {
        var imports = new FolderImports();
        // The sample lives in World, and references to a file's own folder are dropped. That is
        // why the case importing both World and Core.State expects only "Core".
        imports.Add("World/Sample.cs", "namespace Velmarch.Game.World;\n" + body);
        Assert.Equal(expected, string.Join(",", imports.TargetsOf("World")));
        Assert.Empty(imports.Misplaced);
    }

    [Fact]
    public void ACircleIsReportedAsItsPathAndAFileInAnotherNamespaceAsMisplaced()
    {
        var imports = new FolderImports();
        imports.Add("Core/State/A.cs", "using Velmarch.Game.World;\nnamespace Velmarch.Game.Core.State;");
        imports.Add("World/B.cs", "using Velmarch.Game.Buildings;\nnamespace Velmarch.Game.World;");
        imports.Add("Buildings/C.cs", "using Velmarch.Game.Core.State;\nnamespace Velmarch.Game.Buildings;");
        imports.Add("Ui/D.cs", "using Velmarch.Game.Core;\nnamespace Velmarch.Game.Ui;");
        // Counts twice: the namespace line itself matches the reference pattern, giving an Audio
        // -> Ui edge, and it also makes the file misplaced.
        imports.Add("Audio/E.cs", "namespace Velmarch.Game.Ui;");
        imports.Add("Audio/F.cs", "public sealed class Loose { }");
        // With neither a namespace nor a type declaration, this file must not be reported as
        // misplaced.
        imports.Add("Transport/G.cs", "global using Slot = Velmarch.Platform.Rendering.InstanceSlot;");

        Assert.Equal(["Core", "World", "Buildings", "Core"], imports.FindCycle());
        Assert.Equal(
            "Core -> World -> Buildings -> Core" + Environment.NewLine + "  Core -> World: Core/State/A.cs"
            + Environment.NewLine + "  World -> Buildings: World/B.cs" + Environment.NewLine + "  Buildings -> Core: Buildings/C.cs",
            imports.Describe(imports.FindCycle()!));
        // Sorted by position in the order, not by when files were added: (0,2), (2,4), (7,8).
        // Buildings -> Core goes down and is left out.
        Assert.Equal(["Core -> World: Core/State/A.cs", "World -> Buildings: World/B.cs", "Audio -> Ui: Audio/E.cs"], imports.UpwardImports());
        Assert.Equal(["Audio/E.cs declares Velmarch.Game.Ui", "Audio/F.cs declares no namespace"], imports.Misplaced);

        // Core is reached from Ui both directly and through Buildings; two paths to one folder are
        // not a circle.
        var downOnly = new FolderImports();
        downOnly.Add("Ui/D.cs", "using Velmarch.Game.Core;\nusing Velmarch.Game.Buildings;\nnamespace Velmarch.Game.Ui;");
        downOnly.Add("Buildings/C.cs", "using Velmarch.Game.Core.State;\nnamespace Velmarch.Game.Buildings;");
        Assert.Null(downOnly.FindCycle());
        Assert.Empty(downOnly.UpwardImports());
    }
}
