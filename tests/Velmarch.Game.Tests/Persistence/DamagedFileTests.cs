/*
 * Feeds damaged, hollow, oversized and ill-fitting world files to the loader and checks which
 * problem it reports. SavedWorld plays and saves one world when the class starts, and its bytes
 * are the raw material for the edits, cuts and bit flips. Most tests pass their variant to
 * SavedWorld.Read, which writes it as slot 3 and asks the saver for either a save or a problem.
 * Two tests go further and start a whole game over a folder of their own, comparing folder
 * snapshots to show that nothing was changed.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Velmarch.Game.Persistence;
using Velmarch.Game.Buildings;
using Velmarch.Game.Transport.Items;

namespace Velmarch.Game.Tests.Persistence;

/// <summary>
/// A world file that cannot be used is reported and nothing on disk changes. One saved world with a
/// conveyor and items is damaged in many ways; the checks run on the loader's own reading path.
/// </summary>
public sealed class DamagedFileTests : IClassFixture<DamagedFileTests.SavedWorld>
{
    /// <summary>
    /// One instance serves all tests of the class, which xunit runs one after another, so its game
    /// and its slot 3 file can be reused from test to test.
    /// </summary>
    private readonly SavedWorld world;

    public DamagedFileTests(SavedWorld world) => this.world = world;

    /// <summary>
    /// Each first string holds edits separated by '|', each a path, '=' and a JSON value; numeric
    /// path parts are array indexes. The case with two edits sets ID to -1 as well, and it is then
    /// secondID that gets named. Writing planets/2 into a list of two appends an entry, hence "has
    /// 3 entries".
    /// </summary>
    public static TheoryData<string, string> UnfitEdits => new()
    {
        { "buildingList/0/categoryID=99", "buildingList[0].categoryID = 99" },
        { "buildingList/0/buildingID=-3", "buildingList[0].buildingID = -3" },
        { "buildingList/0/otherItemList/0/itemList/0/id=999", "buildingList[0].otherItemList[0].itemList[0].id = 999" },
        { "mapObjectList/0/ID=99", "mapObjectList[0].ID = 99" },
        { "mapObjectList/0/planetID=5", "mapObjectList[0].planetID = 5" },
        { "mapObjectList/0/ID=-1|mapObjectList/0/secondID=7", "mapObjectList[0].secondID = 7" },
        { "database/researchList/0/id=400", "database.researchList[0].id = 400" },
        { "mapSettings/planets/0/sectorMapList=[]", "mapSettings.planets[0].sectorMapList = []" },
        { "mapSettings/planets/1/sectorMapList/0/valueList=[1]", "mapSettings.planets[1].sectorMapList[0].valueList has 1 values for 3 rows" },
        { "mapSettings/planets/2={}", "mapSettings.planets has 3 entries; this version knows 2" },
        { "gameSettings/timePlayed=-5", "gameSettings.timePlayed = -5" },
    };

    [Theory]
    [MemberData(nameof(UnfitEdits))]
    public void IdsThatDoNotFitTheCatalogueAreNamed(string edits, string expected)
    {
        // Parsed anew for each case, so the edits of one case never reach the next.
        var node = JsonNode.Parse(world.Bytes)!;
        foreach (var edit in edits.Split('|'))
        {
            var (path, value) = (edit[..edit.IndexOf('=', StringComparison.Ordinal)], edit[(edit.IndexOf('=', StringComparison.Ordinal) + 1)..]);
            Set(node, path.Split('/'), JsonNode.Parse(value));
        }
        var problem = world.Read(Encoding.UTF8.GetBytes(node.ToJsonString()));
        Assert.Equal(LoadProblemKind.DoesNotFit, problem!.Kind);
        Assert.Equal(expected, problem.Detail);
    }

    [Fact]
    public void AFileTruncatedAnywhereIsDamagedOrEmpty()
    {
        var bytes = world.Bytes;
        // Eighty evenly spaced lengths plus 1 and one byte short of the whole: a file of 8000
        // bytes is cut at 0, 100, 200 up to 7900, and at 1 and 7999. The product is taken as long
        // because, with i up to 79, an int would overflow for files above roughly 27 MB.
        var offsets = Enumerable.Range(0, 80).Select(i => (int)((long)bytes.Length * i / 80)).Append(bytes.Length - 1).Append(1).Distinct();
        foreach (var length in offsets)
        {
            var problem = world.Read(bytes[..length]);
            Assert.True(problem is { Kind: LoadProblemKind.Damaged or LoadProblemKind.Empty }, $"cut at {length}: {problem}");
            if (problem.Kind == LoadProblemKind.Damaged)
            {
                // For damage the detail is a bare number, which must lie within the part that was
                // kept.
                Assert.InRange(long.Parse(problem.Detail, System.Globalization.CultureInfo.InvariantCulture), 0, length);
            }
        }
    }

    [Fact]
    public void FlippedBytesNeverCrashTheReaderOrTheLoader()
    {
        // The fixed seed repeats the same flips on each run as long as the saved bytes are the
        // same, so a failure can be reproduced.
        var random = new Random(1234);
        var loadedAnyway = 0;
        for (var i = 0; i < 60; i++)
        {
            var bytes = (byte[])world.Bytes.Clone();
            var at = random.Next(bytes.Length);
            // Shifting 1 by 0 to 7 places and applying XOR flips exactly one bit of the chosen
            // byte.
            bytes[at] ^= (byte)(1 << random.Next(8));
            var problem = world.Read(bytes);
            if (problem is null)
            {
                loadedAnyway++;
            }
        }
        // Some flips only change a digit and still make a world; a few of those go all the way through
        // the loader, which must either rebuild them or report them.
        Assert.InRange(loadedAnyway, 1, 59);
        // These flips fall in the first half of the file and go through a full game start. Either
        // the world becomes ready or a problem is left pending, and the file keeps its flipped
        // byte in both cases.
        for (var i = 0; i < 4; i++)
        {
            var bytes = (byte[])world.Bytes.Clone();
            var at = random.Next(bytes.Length / 2);
            bytes[at] ^= (byte)(1 << random.Next(8));
            using var folder = new SaveFolder();
            folder.Write(SaveFiles.WorldFileName(0), bytes);
            var before = folder.Snapshot();
            using var game = new SaveGame(folder.Path, isNew: false);
            var ready = game.RunUntilReady(60);
            Assert.True(ready || game.Runtime.Service<PersistenceState>().PendingProblem is not null);
            Assert.Equal(before, folder.Snapshot());
        }
    }

    /// <summary>
    /// Four of the five sections a world must have, all empty; each case supplies gameSettings
    /// itself and so decides what is wrong.
    /// </summary>
    private const string Sections = "\"mapSettings\":{},\"database\":{},\"buildingList\":[],\"mapObjectList\":[]";

    /// <summary>
    /// "missing" and "large" are not file contents but signals to the test, for no file at all and
    /// for a size limit below the file. Text where a number belongs counts as damage, whereas 1e999
    /// is well-formed JSON beyond the range of a double and is reported as not fitting.
    /// </summary>
    public static TheoryData<string, LoadProblemKind> OtherFiles => new()
    {
        { "missing", LoadProblemKind.Missing },
        { "", LoadProblemKind.Empty },
        { "  \n", LoadProblemKind.Empty },
        { "not json at all", LoadProblemKind.Damaged },
        { "[1,2,3]", LoadProblemKind.Incomplete },
        { "null", LoadProblemKind.Incomplete },
        { "{\"gameSettings\":{\"money\":\"lots\"}," + Sections + "}", LoadProblemKind.Damaged },
        { "{\"gameSettings\":{\"money\":1e999}," + Sections + "}", LoadProblemKind.DoesNotFit },
        { "{\"gameSettings\":{}," + Sections.Replace("\"mapObjectList\":[]", "\"mapObjectList\":[null]", StringComparison.Ordinal) + "}", LoadProblemKind.DoesNotFit },
        { "large", LoadProblemKind.TooLarge },
    };

    /// <summary>Files that parse as JSON but are not a whole world; each would otherwise load as an empty one.</summary>
    public static TheoryData<string, string> HollowFiles => new()
    {
        { "{}", "gameSettings is missing" },
        { "{\"gameSettings\":null," + Sections + "}", "gameSettings is not an object" },
        { "{\"gameSettings\":{},\"mapSettings\":{},\"database\":{},\"BuildingList\":[],\"mapObjectList\":[]}", "buildingList is missing" },
        { "{\"gameSettings\":{}," + Sections + ",\"buildingList\":[]}", "buildingList appears twice" },
        { "{\"gameSettings\":{}," + Sections + ",\"mapObjectList\":{}}", "mapObjectList appears twice" },
        { "{\"gameSettings\":{\"mon\u00ffey\":1}," + Sections + "}", "invalid UTF-8 at byte 21" },
    };

    /// <summary>
    /// Section names are compared with their case, so "BuildingList" leaves buildingList missing.
    /// In the last case the opening up to "mon" fills bytes 0 to 20, which puts the invalid byte at
    /// 21.
    /// </summary>
    [Theory]
    [MemberData(nameof(HollowFiles))]
    public void AFileWithoutTheWholeOutlineOfAWorldIsDamaged(string content, string detail)
    {
        // \u00ff stands for a lone byte 0xFF, which no UTF-8 text contains.
        var bytes = Encoding.Latin1.GetBytes(content);
        var problem = world.Read(bytes);
        Assert.Equal((LoadProblemKind.Incomplete, detail), (problem?.Kind, problem?.Detail));
    }

    [Fact]
    public void AKeyGivenTwiceInsideARecordIsDamage()
    {
        var text = Encoding.UTF8.GetString(world.Bytes);
        // Repeats the key in each object that begins with money. Should the saved form change so
        // that none does, the inequality below fails instead of the test passing on an undamaged
        // world.
        var doubled = text.Replace("{\"money\":", "{\"money\":1,\"money\":", StringComparison.Ordinal);
        Assert.NotEqual(text, doubled);
        Assert.Equal(LoadProblemKind.Damaged, world.Read(Encoding.UTF8.GetBytes(doubled))?.Kind);
    }

    [Theory]
    [MemberData(nameof(OtherFiles))]
    public void MissingEmptyForeignAndOversizedFilesAreReported(string content, LoadProblemKind expected)
    {
        var bytes = content == "large" ? world.Bytes : Encoding.UTF8.GetBytes(content);
        // The oversized case is the intact world read under a limit of 1000 bytes, so size is the
        // only thing that can be wrong with it.
        var problem = world.Read(content == "missing" ? null : bytes, maxBytes: content == "large" ? 1000 : SaveFiles.DefaultMaxWorldBytes);
        Assert.Equal(expected, problem?.Kind);
    }

    [Fact]
    public void ADamagedSlotSendsThePlayerToTheMenuWithTheReadableBackupOfferedAndTouchesNothing()
    {
        using var folder = new SaveFolder();
        // Half a world in the slot and a whole one as its backup: the loader has to refuse the
        // first and still read the second to report its time played.
        folder.Write(SaveFiles.WorldFileName(1), world.Bytes[..(world.Bytes.Length / 2)]);
        folder.Write(SaveFiles.BackupFileName(1), world.Bytes);
        var before = folder.Snapshot();

        using (var game = new SaveGame(folder.Path, isNew: false, slot: 1))
        {
            Assert.False(game.Game.Box.IsLoading);
            game.RunFrames(3);
            Assert.True(game.MenuWasOpened);
            var problem = game.Runtime.Service<PersistenceState>().PendingProblem!;
            Assert.Equal((1, LoadProblemKind.Damaged, true), (problem.Slot, problem.Kind, problem.BackupAvailable));
            Assert.Equal(world.TimePlayed, problem.BackupTimePlayed);
            Assert.Equal(before, folder.Snapshot());
        }

        // Asked for, the backup loads; the damaged file is still there until the next save replaces it.
        using var fromBackup = new SaveGame(folder.Path, isNew: false, slot: 1, beforeStart: r => r.Service<PersistenceState>().LoadBackup = true);
        Assert.True(fromBackup.RunUntilReady());
        Assert.Equal(world.TimePlayed, fromBackup.Game.Global.timePlayed);
        Assert.Equal(before, folder.Snapshot());
    }

    /// <summary>
    /// Walks to the parent of the last path part and sets the value there. A part that parses as a
    /// number is always taken as an array index, so the node at that point has to be an array.
    /// </summary>
    private static void Set(JsonNode node, string[] path, JsonNode? value)
    {
        for (var i = 0; i < path.Length - 1; i++)
        {
            node = int.TryParse(path[i], out var index) ? node[index]! : node[path[i]]!;
        }
        var last = path[^1];
        if (int.TryParse(last, out var at))
        {
            var array = node.AsArray();
            // An index at or past the end appends, whatever its value: 5 on a list of two lands at
            // position 2.
            if (at >= array.Count)
            {
                array.Add(value);
                return;
            }
            array[at] = value;
            return;
        }
        node[last] = value;
    }

    /// <summary>One saved world, with a conveyor carrying items, shared by the tests of this class.</summary>
    public sealed class SavedWorld : IDisposable
    {
        private readonly SaveFolder folder = new();
        /// <summary>
        /// Kept running after the save because Read goes through its saver and runtime.
        /// </summary>
        private readonly SaveGame game;

        public SavedWorld()
        {
            game = new SaveGame(folder.Path, slot: 0);
            var piece = game.Place(0, 0, new Vector3(2f, 0f, 2f));
            var segment = BuildingPlacement.Segment(piece.SceneObject)!;
            // Puts an item on the conveyor before saving, so that the file has the item list that
            // one of the edits reaches into.
            segment.ReceivedItem(3, ItemBodies.Current.Create(3, Vector3.Zero, Quaternion.Identity));
            game.Game.RunSeconds(30f);
            Assert.True(game.Saver.Save());
            Bytes = folder.Bytes(SaveFiles.WorldFileName(0));
            TimePlayed = (float)game.Game.Global.timePlayed;
        }

        /// <summary>
        /// Shared by the tests and not copied on return, so a test that alters bytes must work on a
        /// clone or a slice.
        /// </summary>
        public byte[] Bytes { get; }

        public float TimePlayed { get; }

        /// <summary>Reads the bytes as slot 3's world file through the loader's reading path; null when it would load.</summary>
        public LoadProblem? Read(byte[]? bytes, long maxBytes = SaveFiles.DefaultMaxWorldBytes)
        {
            // Other tests of the class start games of their own, so this runtime is made the
            // current one again before its saver is used.
            game.Runtime.MakeCurrent();
            var name = SaveFiles.WorldFileName(3);
            if (bytes is null)
            {
                File.Delete(folder.File(name));
            }
            else
            {
                folder.Write(name, bytes);
            }
            var written = bytes is null ? null : folder.Bytes(name);
            // The limit belongs to the shared saver, so it is raised or lowered for this one read
            // and then set back to the default.
            game.Saver.MaxWorldBytes = maxBytes;
            var save = game.Saver.ReadChecked(3, name, out var problem);
            game.Saver.MaxWorldBytes = SaveFiles.DefaultMaxWorldBytes;
            // Exactly one of the two results is present: a save without a problem, or a problem
            // without a save.
            Assert.Equal(save is null, problem is not null);
            if (written is not null)
            {
                Assert.Equal(written, folder.Bytes(name));
            }
            return problem;
        }

        public void Dispose()
        {
            // The game is closed before the folder it works on is removed.
            game.Dispose();
            folder.Dispose();
        }
    }
}
