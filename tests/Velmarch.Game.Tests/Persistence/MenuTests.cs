/*
 * Builds the main menu over a SaveFolder and checks how it reads, repairs and rewrites the save
 * index, what each slot then shows, and what it hands on to the game scene. The MenuGame
 * constructor already runs the start-up work on the files, so a test that needs files writes them
 * first, as raw bytes or by playing and saving a SaveGame. Afterwards the tests look at the menu
 * objects and at the bytes left on disk. Choices travel on through shared objects: GameMapSettings
 * holds slot and mode, PersistenceState holds the backup to load or a problem to report.
 */
using System.Text.Json.Nodes;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Scenes;

namespace Velmarch.Game.Tests.Persistence;

public sealed class MenuTests
{
    /// <summary>
    /// No frame is run between building the menu and reading the index, so the index has to be on
    /// disk by the time start-up returns.
    /// </summary>
    [Fact]
    public void TheFirstStartWritesAnEmptyIndexAndShowsEverySlotEmpty()
    {
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);

        var index = SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName))!;
        // The exact text can only match when the menu runs on a fixed clock. It also pins the
        // day-first order, since 23 cannot be a month.
        Assert.Equal("23/12/2026 (14:05)", index.dateSaved);
        Assert.Equal(SaveFiles.SlotCount, index.mainGameSaves.Count);
        Assert.All(index.mainGameSaves, e => Assert.False(e.saveExists));
        // One level entry (the tutorial), so one flag: an index made this way never locks Play.
        Assert.Equal([true], index.levelGameSaves);
        // Continue needs a slot with a world behind it, while Play has to work on an empty folder.
        Assert.False(menu.Menu.continueGameButton.Interactable);
        Assert.True(menu.Menu.playButton.Interactable);
        Assert.All(menu.Menu.menuPlayButtonList, pair =>
        {
            Assert.False(pair.newGame.IsShowingSaved);
            Assert.False(pair.continueGame.IsShowingSaved);
            Assert.False(pair.continueGame.button.Interactable);
        });
        // A first start is no problem to report: the loading state has ended and no message waits
        // for the player.
        Assert.False(menu.Box.IsLoading);
        Assert.False(menu.Box.IsMessageBoxOpen);
    }

    [Fact]
    public void AMissingOrDamagedIndexIsMadeAgainFromTheWorldFiles()
    {
        using var folder = new SaveFolder();
        // The inner scope disposes the game before a menu is built over the same folder.
        using (var game = new SaveGame(folder.Path, slot: 2, sandbox: true))
        {
            // 65 seconds of play is one minute and five seconds, the 00:01:05 that the slot must
            // show below.
            game.Game.RunSeconds(65f);
            Assert.True(game.Saver.Save());
        }
        using (var menu = new MenuGame(folder.Path))
        {
            var slot = menu.Menu.menuPlayButtonList[2].continueGame;
            Assert.True(slot.button.Interactable);
            Assert.Equal("00:01:05", slot.playTimeText.Text);
            Assert.True(slot.sandboxBadge.ActiveSelf);
            Assert.True(menu.Menu.continueGameButton.Interactable);
            Assert.False(menu.Box.IsMessageBoxOpen);
        }

        // The JSON stops inside the word true, so it cannot be parsed, and what slot 2 shows can
        // then come only from its world file.
        folder.Write(SaveFiles.IndexFileName, "{\"mainGameSaves\":[{\"saveExists\":tru");
        using var repaired = new MenuGame(folder.Path);
        // Unlike the start above, this one tells the player, because an index that was there had
        // to be replaced.
        Assert.Equal((repaired.Text(TextIds.SaveIndexTitle), repaired.Text(TextIds.IndexRebuilt)), (repaired.Box.titleText.Text, repaired.Box.messageText.Text));
        Assert.True(repaired.Menu.menuPlayButtonList[2].continueGame.button.Interactable);
        // The repair must reach the disk too; a menu that only corrected its buttons would pass
        // the line before this one.
        Assert.True(SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName))!.mainGameSaves[2].saveExists);
    }

    /// <summary>
    /// Both rows leave a real world in slot 2 that the index does not know of: "cut" writes a
    /// well-formed index with empty entries, and "{}" is an index that lists no slots.
    /// </summary>
    [Theory]
    [InlineData("cut")]
    [InlineData("{}")]
    public void AWorldOnDiskThatTheIndexCallsEmptyShowsAsSavedAndNewGameAsksFirst(string index)
    {
        using var folder = new SaveFolder();
        using (var game = new SaveGame(folder.Path, slot: 2))
        {
            game.Game.RunSeconds(65f);
            Assert.True(game.Saver.Save());
        }
        if (index == "cut")
        {
            // A save cut off between the world's rename and the index write: the entry still says empty.
            folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(SlotIndex.Fresh(SaveFiles.SlotCount, 1, "01/01/2026 (10:00)")));
        }
        else
        {
            folder.Write(SaveFiles.IndexFileName, index);
        }
        // Taken before the menu starts, so the comparison at the end covers the start-up repair as
        // well as the New Game press.
        var world = folder.Bytes(SaveFiles.WorldFileName(2));

        using var menu = new MenuGame(folder.Path);
        var pair = menu.Menu.menuPlayButtonList[2];
        Assert.True(pair.continueGame.button.Interactable);
        // The New Game side shows the play time as well, so the player sees that the slot is taken
        // before choosing it.
        Assert.Equal("00:01:05", pair.newGame.playTimeText.Text);
        Assert.True(SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName))!.mainGameSaves[2].saveExists);
        // With the entry corrected, New Game must stop at the question. Had the slot still counted
        // as empty, the world would be given up without asking.
        menu.Menu.NewGameBtn(2);
        Assert.True(menu.Box.IsMessageBoxOpen);
        Assert.Equal(menu.Text(TextIds.NewGameOverwrite), menu.Box.messageText.Text);
        Assert.Equal(world, folder.Bytes(SaveFiles.WorldFileName(2)));
    }

    [Fact]
    public void AnIndexThatCannotBeWrittenIsOnePlainLineForThePlayerAndTheDetailsGoToTheLog()
    {
        using var folder = new SaveFolder();
        // The index itself is well formed, so the trouble this test provokes comes from writing
        // and not from reading.
        folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(SlotIndex.Fresh(SaveFiles.SlotCount, 1, "01/01/2026 (10:00)")));
        // A folder where the index's backup goes stops every write of the index.
        Directory.CreateDirectory(folder.File(SaveFiles.IndexFileName + ".bak"));
        var log = new Velmarch.Platform.Diagnostics.CapturingLogSink();
        // The capture encloses the menu's whole life, from start-up to disposal, and the entries
        // are examined once both have ended.
        using (Velmarch.Platform.Diagnostics.Log.Capture(log))
        {
            using var menu = new MenuGame(folder.Path);
            Assert.Equal(menu.Text(TextIds.StartupErrorTitle), menu.Box.titleText.Text);
            var message = menu.Box.messageText.Text;
            // Only the first 20 characters are compared, so the rest of the message may vary. The
            // text has to stay at least that long, because a range past the end of a string
            // throws.
            Assert.StartsWith(menu.Text(TextIds.DataFolderProblem)[..20], message, StringComparison.Ordinal);
            // The temporary file's name and the folder's path mean nothing to a player, so neither
            // may show up in the box.
            Assert.DoesNotContain(".tmp", message, StringComparison.Ordinal);
            Assert.DoesNotContain(folder.Path, message, StringComparison.Ordinal);
            Assert.False(menu.Box.IsLoading);
        }
        // .NET starts each line of a stack trace with three spaces and "at", so this finds the
        // trace and requires it at Detail level. The next check holds Error entries to a single
        // line, which a trace would break.
        Assert.Contains(log.Entries, e => e.Level == Velmarch.Platform.Diagnostics.LogLevel.Detail && e.Message.Contains("   at ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level == Velmarch.Platform.Diagnostics.LogLevel.Error && e.Message.Contains('\n', StringComparison.Ordinal));
    }

    [Fact]
    public void TheRestorePageListsTheEarlierSavesNewestFirstAndLoadingOneKeepsTheNewer()
    {
        using var folder = new SaveFolder();
        using (var game = new SaveGame(folder.Path, slot: 1))
        {
            // The large setting keeps automatic saves from slipping in between; one extra save
            // would shift the generations counted below.
            game.Runtime.Settings.SetInt(Velmarch.Game.Core.State.GameGlobal.AutoSaveSettingKey, 1000);
            // The saves fall at 60, 120, 180 and 240 seconds with 1000, 2000, 3000 and 4000 in
            // money. The world file ends up with the last one, and backups 1, 2 and 3 hold 180,
            // 120 and 60 seconds.
            for (var i = 1; i <= 4; i++)
            {
                game.Game.Global.currentMoney = i * 1000f;
                game.Game.RunSeconds(60f);
                Assert.True(game.Saver.Save());
            }
        }
        using (var menu = new MenuGame(folder.Path))
        {
            // Slot 1 has earlier saves to offer; slot 0 was never played, so its button stays off.
            Assert.True(menu.Menu.restoreButtons[1].Interactable);
            Assert.False(menu.Menu.restoreButtons[0].Interactable);
            menu.Menu.restorePanel.Open(1);
            Assert.True(menu.Menu.restorePanel.page.ActiveSelf);
            Assert.False(menu.Menu.continuePlayPanel.ActiveSelf);
            Assert.Equal([(1, 180.0), (2, 120.0), (3, 60.0)], menu.Menu.restorePanel.Shown.Select(e => (e.Generation, e.TimePlayed)));
            // The arguments are slot 1 and generation 2. The menu leaves the chosen generation in
            // PersistenceState, where the load finds it.
            menu.Menu.restorePanel.Load(1, 2);
            Assert.Equal(2, menu.Runtime.Service<PersistenceState>().LoadGeneration);
        }
        // Taken after the menu is gone, so the comparison below shows whether loading an earlier
        // save writes anything by itself.
        var before = folder.Snapshot();

        // This game is built with a runtime of its own, so the generation the menu chose is set
        // again here by hand.
        using var restored = new SaveGame(folder.Path, isNew: false, slot: 1, beforeStart: rt => rt.Service<PersistenceState>().LoadGeneration = 2);
        // The load problem is passed as the assertion's message, so a failure says why the world
        // did not load.
        Assert.True(restored.RunUntilReady(), restored.Saver.LastLoadProblem?.ToString());
        Assert.Equal((2000f, 120.0), (restored.Game.Global.currentMoney, restored.Game.Global.timePlayed));
        Assert.Equal(before, folder.Snapshot());
        // Its next save becomes the newest; the four it was loaded among all stay, one generation down.
        Assert.True(restored.Saver.Save());
        // The save moves 4000 from the world file to backup 1, 3000 from 1 to 2, 2000 from 2 to 3
        // and 1000 from 3 to 4. Keeping fewer than four backups would lose the oldest and fail
        // here.
        Assert.Equal([4000f, 3000f, 2000f, 1000f], Enumerable.Range(1, 4).Select(g => SaveFiles.ParseWorld(folder.Bytes(SaveFiles.BackupFileName(1, g)), out _, out _)!.gameSettings.money));
    }

    /// <summary>
    /// 3725 is 1 × 3600 + 2 × 60 + 5. Fractions are cut off, not rounded (59.99 stays at 59), hours
    /// run past two digits (360000 / 3600 = 100), and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(-4f, "00:00:00")]
    public void TimePlayedReadsAsHoursMinutesSeconds(float seconds, string expected) =>
        Assert.Equal(expected, SlotIndex.FormatPlayTime(seconds));

    [Fact]
    public void ASavedSlotShowsItsDateTimeAndModeAndOneWhoseFileIsGoneShowsEmpty()
    {
        using var folder = new SaveFolder();
        var index = SlotIndex.Fresh(3, 0, "01/01/2026 (10:00)");
        index.mainGameSaves[1] = new MainGameSaves { saveExists = true, dateSaved = "02/03/2026 (17:45)", timePlayed = 3725f, isSandbox = true };
        // The entry claims a save, but no world file is written for slot 2. The menu has to
        // believe the disk and show the slot as empty.
        index.mainGameSaves[2] = new MainGameSaves { saveExists = true, dateSaved = "04/05/2026 (08:00)", timePlayed = 10f };
        folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(index));
        // An empty object carries no date, time or mode, so the values checked for slot 1 can only
        // be those of its index entry.
        folder.Write(SaveFiles.WorldFileName(1), "{}");

        using var menu = new MenuGame(folder.Path);
        var saved = menu.Menu.menuPlayButtonList[1];
        // Both halves of the pair, New Game and Continue, must describe the slot in the same way.
        foreach (var button in new[] { saved.newGame, saved.continueGame })
        {
            Assert.True(button.IsShowingSaved);
            Assert.Equal(("02/03/2026 (17:45)", "01:02:05"), (button.dateText.Text, button.playTimeText.Text));
            Assert.True(button.sandboxBadge.ActiveSelf);
            Assert.False(button.emptyLabel.ActiveSelf);
        }
        Assert.True(saved.continueGame.button.Interactable);
        Assert.False(menu.Menu.menuPlayButtonList[2].continueGame.IsShowingSaved);
        Assert.False(menu.Menu.menuPlayButtonList[2].continueGame.button.Interactable);
        Assert.True(menu.Menu.continueGameButton.Interactable);
        // The two missing slots of an older index are appended.
        Assert.Equal(SaveFiles.SlotCount, SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName))!.mainGameSaves.Count);
    }

    /// <summary>
    /// The first row has two slots too many and a single level flag; the second has one slot but
    /// two level flags. Either excess alone has to lock Play.
    /// </summary>
    [Theory]
    [InlineData(SaveFiles.SlotCount + 2, 1)]
    [InlineData(1, 2)]
    public void AnIndexWithMoreEntriesThanTheMenuShowsStopsPlayAndIsNotRewritten(int slots, int levels)
    {
        using var folder = new SaveFolder();
        var bytes = SaveFiles.IndexBytes(SlotIndex.Fresh(slots, levels, "01/01/2026 (10:00)"));
        folder.Write(SaveFiles.IndexFileName, bytes);
        // A world in a slot the menu cannot show: the index is kept as it is for a version that can.
        folder.Write(SaveFiles.WorldFileName(slots - 1), "{}");

        using var menu = new MenuGame(folder.Path);
        Assert.True(menu.Box.IsMessageBoxOpen);
        // Here the player is told why Play is locked, unlike the silent trimming of entries that
        // have no world behind them.
        Assert.Equal((menu.Text(TextIds.SaveIndexTitle), menu.Text(TextIds.SaveIndexTooManySlots)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        Assert.False(menu.Menu.playButton.Interactable);
        // Compared byte for byte, so even a rewrite with the same meaning would fail.
        Assert.Equal(bytes, folder.Bytes(SaveFiles.IndexFileName));
        Assert.False(menu.Box.IsLoading);
    }

    /// <summary>
    /// The counterpart of the test above: no world file exists for the extra entries, so nothing is
    /// lost by cutting the index down to the menu's slots, and Play must not be locked.
    /// </summary>
    [Fact]
    public void EmptyEntriesPastTheMenusSlotsAreDroppedAndPlayStaysUsable()
    {
        using var folder = new SaveFolder();
        // As an older version wrote it after "--slot 40": forty-one entries, the last one a world that never got saved.
        folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(SlotIndex.Fresh(41, 1, "01/01/2026 (10:00)")));
        using var menu = new MenuGame(folder.Path);
        Assert.True(menu.Menu.playButton.Interactable);
        Assert.False(menu.Box.IsMessageBoxOpen);
        Assert.Equal(SaveFiles.SlotCount, SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName))!.mainGameSaves.Count);
    }

    /// <summary>
    /// The last row has only two parts, so neither number may change: 0 and -1 are the values the
    /// test puts in beforehand.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", 6, 6)]
    [InlineData("0.9.0", 9, 9)]
    [InlineData("1.4", 0, -1)]
    public void TheContentVersionComesFromAVersionOfThreeParts(string version, int menuVersion, int catalogueVersion)
    {
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        var db = Database.Instance();
        // The two starting values differ and match no number expected from a three-part version,
        // so an untouched field can be told from a computed one.
        db.currentGameVersion = -1;
        menu.Menu.gameVersion = 0;
        menu.Menu.applicationVersion = version;
        menu.Menu.GetVersion();
        Assert.Equal("v" + version, menu.Menu.gameVersionText.Text);
        Assert.Equal(menuVersion, menu.Menu.gameVersion);
        Assert.Equal(catalogueVersion, db.currentGameVersion);

        // The menu hands its number to the game scene.
        menu.Menu.ContinueGameBtn(0);
        // The last row tells the two sources apart: the scene must get the menu's 0, not the
        // catalogue's -1.
        Assert.Equal(menuVersion, GameMapSettings.Instance()!.gameVersion);
    }

    [Fact]
    public void ANewGameInASavedSlotAsksFirstAndNoChangesNothing()
    {
        using var folder = new SaveFolder();
        var index = SlotIndex.Fresh(SaveFiles.SlotCount, 0, "01/01/2026 (10:00)");
        index.mainGameSaves[0] = new MainGameSaves { saveExists = true, dateSaved = "02/03/2026 (17:45)", timePlayed = 50f };
        folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(index));
        folder.Write(SaveFiles.WorldFileName(0), "{}");
        // With the tutorial marked as done, Play does not open its offer, and the message box is
        // free for the overwrite question.
        using var menu = new MenuGame(folder.Path, r => r.Settings.SetInt(Menu.TutorialCompletedKey, 1));
        // Taken after start-up, so whatever the menu itself writes while starting does not count
        // as a change.
        var before = folder.Snapshot();

        menu.Menu.PlayBtn();
        Assert.False(menu.Box.IsMessageBoxOpen);
        menu.Menu.OpenNewGamePanelBtn();
        menu.Menu.menuPlayButtonList[0].newGame.button.Click();
        Assert.True(menu.Box.IsMessageBoxOpen);
        Assert.Equal((menu.Text(TextIds.NewGameTitle), menu.Text(TextIds.NewGameOverwrite)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        menu.Box.noButton.Click();
        // A scene change needs frames to take effect. Without running some, a No that wrongly
        // started the game could still pass the next two checks.
        menu.Frames(5);
        Assert.Equal(before, folder.Snapshot());
        Assert.Equal("Menu", menu.Runtime.Scenes.ActiveScene.Name);

        menu.Menu.menuPlayButtonList[0].newGame.button.Click();
        menu.Box.yesButton.Click();
        // Yes empties the index entry at once, before any frame runs and so before the game scene
        // is active.
        var entry = SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName))!.mainGameSaves[0];
        Assert.Equal((false, "", 0f), (entry.saveExists, entry.dateSaved, entry.timePlayed));
        // The old world stays on disk until the new world's first save replaces it.
        Assert.True(File.Exists(folder.File(SaveFiles.WorldFileName(0))));
        var settings = GameMapSettings.Instance()!;
        Assert.Equal((0, true, false), (settings.saveSlot, settings.isNew, settings.isTutorial));
        menu.Frames(10);
        Assert.Equal("Game", menu.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Covers the offer on the first Play, the No that ends it, and the tutorial button that still
    /// works afterwards.
    /// </summary>
    [Fact]
    public void PlayOffersTheTutorialUntilItIsDeclined()
    {
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        menu.Menu.playButton.Click();
        Assert.Equal((menu.Text(TextIds.TutorialOfferTitle), menu.Text(TextIds.TutorialOfferMessage)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        // The play panel is already open behind the question, so the player lands on it whatever
        // the answer.
        Assert.True(menu.Menu.playPanel.IsShown);
        menu.Box.noButton.Click();
        // Declining is stored under the same key as completing, which is why the second Play press
        // asks nothing.
        Assert.Equal(1, menu.Runtime.Settings.GetInt(Menu.TutorialCompletedKey));
        menu.Menu.BackBtn();
        Assert.False(menu.Menu.playPanel.ActiveSelf);
        menu.Menu.playButton.Click();
        Assert.False(menu.Box.IsMessageBoxOpen);

        menu.Menu.tutorialButton.Click();
        menu.Frames(10);
        Assert.Equal("Game", menu.Runtime.Scenes.ActiveScene.Name);
        // The tutorial belongs to no save slot, and -1 says so.
        Assert.Equal((-1, true), (GameMapSettings.Instance()!.saveSlot, GameMapSettings.Instance()!.isTutorial));
    }

    /// <summary>
    /// Slot 0 gets a world in the older layout, slot 1 a current one, and slot 2 is marked as saved
    /// but has no file at first. One start must convert the first, leave the second alone and get
    /// past the third.
    /// </summary>
    [Fact]
    public void TheOlderLayoutIsConvertedOnceAndACurrentFileIsLeftAlone()
    {
        using var folder = new SaveFolder();
        byte[] current;
        using (var game = new SaveGame(folder.Path, slot: 1))
        {
            game.Game.RunSeconds(5f);
            Assert.True(game.Saver.Save());
            current = folder.Bytes(SaveFiles.WorldFileName(1));
        }
        // The same world as the older layout wrote it: planet 0's values at the top, no planet entries.
        var node = JsonNode.Parse(current)!;
        var map = node["mapSettings"]!;
        var planet = map["planets"]![0]!;
        // A JsonNode can have only one parent, and assigning one that still sits under the planet
        // would throw, so each value is cloned on its way to the top level.
        map["objectGenerationValues"] = planet["objectGenerationValues"]!.DeepClone();
        map["sectorMapList"] = planet["sectorMapList"]!.DeepClone();
        map.AsObject().Remove("planets");
        // The old version number goes in along with the old shape, so the file agrees with itself
        // as an older save.
        node["gameSettings"]!["gameVersion"] = 1;
        var old = System.Text.Encoding.UTF8.GetBytes(node.ToJsonString());
        folder.Write(SaveFiles.WorldFileName(0), old);
        var index = SlotIndex.Fresh(SaveFiles.SlotCount, 0, "01/01/2026 (10:00)");
        index.mainGameSaves[0].saveExists = true;
        index.mainGameSaves[1].saveExists = true;
        index.mainGameSaves[2].saveExists = true;
        folder.Write(SaveFiles.IndexFileName, SaveFiles.IndexBytes(index));

        using (var menu = new MenuGame(folder.Path))
        {
            Assert.Equal(1, menu.Runtime.Settings.GetInt(Menu.FixSaves1Key));
        }
        var converted = SaveFiles.ParseWorld(folder.Bytes(SaveFiles.WorldFileName(0)), out _, out _)!;
        Assert.Equal(OldLayoutConversion.ConvertedGameVersion, converted.gameSettings.gameVersion);
        var entry = Assert.Single(converted.mapSettings.planets);
        // The converted world is serialised again and its sector list compared as JSON text with
        // the list taken from the current file, so a value lost on the way shows up.
        Assert.Equal(planet["sectorMapList"]!.ToJsonString(), JsonNode.Parse(SaveFiles.WorldBytes(converted))!["mapSettings"]!["planets"]![0]!["sectorMapList"]!.ToJsonString());
        Assert.Empty(converted.mapSettings.sectorMapList);
        // The unconverted bytes must survive as the slot's backup, exactly as they were.
        Assert.Equal(old, folder.Bytes(SaveFiles.BackupFileName(0)));
        Assert.Equal(current, folder.Bytes(SaveFiles.WorldFileName(1)));

        // Once done, a later start converts nothing more.
        folder.Write(SaveFiles.WorldFileName(2), old);
        // The flag that the first start stored is set by hand for this menu, and it alone must
        // keep slot 2's older file from being converted.
        using (var again = new MenuGame(folder.Path, r => r.Settings.SetInt(Menu.FixSaves1Key, 1)))
        {
            Assert.Equal(old, folder.Bytes(SaveFiles.WorldFileName(2)));
        }

        // The last proof is a real load: a converted file that parses but cannot be played would
        // fail here.
        using var loaded = new SaveGame(folder.Path, isNew: false, slot: 0);
        Assert.True(loaded.RunUntilReady());
        Assert.Equal(2, loaded.Generator.sectorMaps.Count);
        // The first dimension of the generated map must match the number of entries in the saved
        // sector list.
        Assert.Equal(entry.sectorMapList.Count, loaded.Generator.GetSectorMap(0).GetLength(0));
    }

    [Fact]
    public void AFailedLoadIsExplainedInTheMenuWhichOffersTheBackup()
    {
        using var folder = new SaveFolder();
        // The problem is put in place before the menu starts, as a failed load would leave it when
        // returning here.
        using var menu = new MenuGame(folder.Path, r =>
        {
            r.Service<PersistenceState>().PendingProblem = new LoadProblem(2, LoadProblemKind.Damaged, "1234")
            {
                BackupExists = true,
                BackupAvailable = true,
                BackupTimePlayed = 3725f,
            };
        });
        Assert.True(menu.Box.IsMessageBoxOpen);
        Assert.Equal(menu.Text(TextIds.LoadFailedTitle), menu.Box.titleText.Text);
        // Slots count from 0 in the code and from 1 for the player, so slot 2 reads as "slot 3".
        Assert.Contains("slot 3", menu.Box.messageText.Text, StringComparison.Ordinal);
        Assert.Contains("byte 1234", menu.Box.messageText.Text, StringComparison.Ordinal);
        Assert.Contains(menu.Text(TextIds.LoadNothingChanged), menu.Box.messageText.Text, StringComparison.Ordinal);
        Assert.Contains("01:02:05", menu.Box.messageText.Text, StringComparison.Ordinal);
        Assert.Equal(menu.Text(TextIds.LoadBackupYes), menu.Box.yesButton.Text);
        // The menu takes the problem away once it is shown, so it is not reported a second time.
        Assert.Null(menu.Runtime.Service<PersistenceState>().PendingProblem);

        menu.Box.yesButton.Click();
        // Yes asks for the backup and enters slot 2 as an existing game. With isNew set, a fresh
        // world would start instead.
        Assert.True(menu.Runtime.Service<PersistenceState>().LoadBackup);
        Assert.Equal((2, false), (GameMapSettings.Instance()!.saveSlot, GameMapSettings.Instance()!.isNew));
    }
}
