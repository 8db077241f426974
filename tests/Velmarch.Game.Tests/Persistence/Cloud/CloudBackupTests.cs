/*
 * Runs uploads and downloads of a save folder against a cloud folder or a local WebDAV server and
 * checks the stored record, the local files and the texts the player sees. A typical test fills a
 * SaveFolder, starts a MenuGame on it, selects the place with Choose and calls SaveLoadData. The
 * transfer goes on after that call returns, so WaitForTransfer has to come before the message box
 * or the files are read. A download has two steps: the first reads and checks the copy and asks,
 * and local files are replaced only after yesButton and a second wait. Folder snapshots show that
 * refused or broken transfers change nothing.
 */
using System.Text;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence;
using Velmarch.Game.Persistence.Cloud;
using Velmarch.Game.Ui.Menu;

namespace Velmarch.Game.Tests.Persistence.Cloud;

public sealed class CloudBackupTests
{
    /// <summary>
    /// The same body runs for both kinds of place, so folder and WebDAV have to behave alike down
    /// to the message texts.
    /// </summary>
    [Theory]
    [InlineData(CloudPlace.Folder)]
    [InlineData(CloudPlace.WebDav)]
    public void AnUploadComesBackWithItsDateAndSlotsAndLeavesTheLocalFileOfAnEmptySlot(string kind)
    {
        using var place = new CloudPlace(kind);
        using var folder = new SaveFolder();
        var world = CloudFixture.RealWorld;
        // The arguments are the slots marked as saved, counted from 0. They match the two world
        // files written next.
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0, 2));
        folder.Write(SaveFiles.WorldFileName(0), world);
        folder.Write(SaveFiles.WorldFileName(2), world);
        using var menu = new MenuGame(folder.Path);
        place.Choose(menu.Runtime);
        // Read after the menu has started and just before the upload, so it holds the index
        // exactly as the upload finds it.
        var uploadedIndex = folder.Bytes(SaveFiles.IndexFileName);

        SaveLoadData.Instance()!.UploadSaveGame();
        // Checked before the wait: the loading text must be up as soon as the call returns.
        Assert.Equal(menu.Text(TextIds.CloudSync) + "...", menu.Box.loadingText.Text);
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal((menu.Text(TextIds.CloudSync), menu.Text(TextIds.CloudUploadDone)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        var stored = CloudFixture.Stored(place.RecordPath);
        Assert.Equal(Encoding.UTF8.GetString(uploadedIndex), stored.gameData);
        var worldText = Encoding.UTF8.GetString(world);
        // The list has one entry per slot, with EMPTY for slots without a world, so a position in
        // the list is also the slot number.
        Assert.Equal(new[] { worldText, "EMPTY", worldText, "EMPTY", "EMPTY" }, stored.worlds);
        // A finished upload must leave no file whose name starts with a dot beside the record.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(place.RecordPath)!, ".*"));

        // Since then: slot 1 was started and saved here, slot 2 deleted, slot 0 overwritten.
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0, 1));
        folder.Write(SaveFiles.WorldFileName(1), "local world of slot 1");
        File.Delete(folder.File(SaveFiles.WorldFileName(2)));
        folder.Write(SaveFiles.WorldFileName(0), CloudFixture.BigWorld(1, "newer"));
        // Taken after the local changes, so the comparison below covers just the time between
        // starting the download and answering the question.
        var before = folder.Snapshot();

        menu.Box.CloseMessageBox();
        SaveLoadData.Instance()!.DownloadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        // The question shows what the copy holds, and nothing has changed yet.
        Assert.Equal(menu.Text(TextIds.CloudTitle), menu.Box.titleText.Text);
        // The date shown for the copy is the write time of the record in local time, not a date
        // out of the index.
        var date = SaveIndexClock.Format(File.GetLastWriteTimeUtc(place.RecordPath).ToLocalTime());
        var question = menu.Box.messageText.Text;
        Assert.StartsWith(menu.Text(TextIds.CloudDownloadConfirm).Replace("NEWLINE", "\n", StringComparison.Ordinal), question, StringComparison.Ordinal);
        Assert.Contains("Cloud copy of " + date, question, StringComparison.Ordinal);
        // The texts count slots from 1, so slot 0 appears as Slot 1. The fixture's times rise with
        // the slot: 01:02:05 played in slot 0 becomes 01:02:07 in slot 2.
        Assert.Contains("Slot 1: saved 20/12/2026 (10:00), played 01:02:05", question, StringComparison.Ordinal);
        Assert.Contains("Slot 2: empty", question, StringComparison.Ordinal);
        Assert.Contains("Slot 3: saved 22/12/2026 (10:02), played 01:02:07", question, StringComparison.Ordinal);
        Assert.Equal(before, folder.Snapshot());

        // Agreeing starts the second step, which writes the files and therefore needs its own
        // wait.
        menu.Box.yesButton.Click();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal((menu.Text(TextIds.CloudSync), "Your worlds have been downloaded. Replaced: slot 1, 3."), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        // Slot 0 had been overwritten and slot 2 deleted since the upload; both must be back byte
        // for byte.
        Assert.Equal(world, folder.Bytes(SaveFiles.WorldFileName(0)));
        Assert.Equal(world, folder.Bytes(SaveFiles.WorldFileName(2)));
        // The copy has no world for this slot, so the download neither overwrites nor deletes the
        // local file, even though the downloaded index lists the slot as empty.
        Assert.Equal("local world of slot 1", Encoding.UTF8.GetString(folder.Bytes(SaveFiles.WorldFileName(1))));
        Assert.True(File.Exists(folder.File(SaveFiles.BackupFileName(0))), "the replaced world is kept as the backup");
        // The menu shows the downloaded index: slot 1 is empty there, slots 0 and 2 hold worlds.
        var slots = menu.Menu.menuPlayButtonList;
        Assert.Equal((true, false, true), (slots[0].continueGame.button.Interactable, slots[1].continueGame.button.Interactable, slots[2].continueGame.button.Interactable));
        Assert.False(SaveFiles.ParseIndex(folder.Bytes(SaveFiles.IndexFileName))!.mainGameSaves[1].saveExists);
    }

    [Fact]
    public void WithoutAnIndexTheUploadIsAnEmptyRecordAndDownloadingItChangesNothing()
    {
        using var place = new CloudPlace(CloudPlace.Folder);
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        place.Choose(menu.Runtime);
        // Deleted only after the menu has started, so the upload is what meets the missing index.
        File.Delete(folder.File(SaveFiles.IndexFileName));

        SaveLoadData.Instance()!.UploadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal(menu.Text(TextIds.CloudUploadDone), menu.Box.messageText.Text);
        var stored = CloudFixture.Stored(place.RecordPath);
        // Without an index the upload still succeeds and stores a record with empty gameData and
        // no worlds, not even EMPTY entries.
        Assert.Equal(("", 0), (stored.gameData, stored.worlds.Count));

        // A local world that no index mentions, to show that downloading the empty record leaves
        // such a file alone.
        folder.Write(SaveFiles.WorldFileName(3), "kept");
        var before = folder.Snapshot();
        SaveLoadData.Instance()!.DownloadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        // An empty record gets the same answer as a place that holds no record, and no question is
        // asked.
        Assert.Equal(menu.Text(TextIds.CloudNothingStored), menu.Box.messageText.Text);
        Assert.Equal(before, folder.Snapshot());
    }

    [Theory]
    [InlineData(CloudPlace.Folder)]
    [InlineData(CloudPlace.WebDav)]
    public void DownloadingBeforeAnyUploadSaysSoAndChangesNothing(string kind)
    {
        using var place = new CloudPlace(kind);
        using var folder = new SaveFolder();
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0));
        folder.Write(SaveFiles.WorldFileName(0), CloudFixture.RealWorld);
        using var menu = new MenuGame(folder.Path);
        place.Choose(menu.Runtime);
        var before = folder.Snapshot();

        SaveLoadData.Instance()!.DownloadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        // A missing record counts as a normal answer: the title is CloudSync and not the error
        // title.
        Assert.Equal((menu.Text(TextIds.CloudSync), menu.Text(TextIds.CloudNothingStored)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        Assert.Equal(before, folder.Snapshot());
    }

    [Theory]
    [InlineData(CloudPlace.Folder, true)]
    [InlineData(CloudPlace.Folder, false)]
    [InlineData(CloudPlace.WebDav, true)]
    [InlineData(CloudPlace.WebDav, false)]
    public void WithTheServerDownOrTheFolderMissingThePlayerIsToldThereIsNoConnection(string kind, bool upload)
    {
        using var place = new CloudPlace(kind);
        using var folder = new SaveFolder();
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0));
        folder.Write(SaveFiles.WorldFileName(0), CloudFixture.RealWorld);
        using var menu = new MenuGame(folder.Path);
        if (kind == CloudPlace.WebDav)
        {
            // Points the game at a free port instead of the place's own server, so the connection
            // itself fails.
            place.Choose(menu.Runtime, url: $"http://127.0.0.1:{WebDavServer.FreePort()}/velmarch/");
        }
        else
        {
            place.Choose(menu.Runtime);
            // Set after Choose, so that this folder, which does not exist, is the one in force
            // when the transfer starts.
            menu.Runtime.Settings.SetString(CloudSettings.FolderKey, Path.Combine(Path.GetDirectoryName(place.RecordPath)!, "unplugged-drive"));
        }
        var before = folder.Snapshot();

        var data = SaveLoadData.Instance()!;
        if (upload)
        {
            data.UploadSaveGame();
        }
        else
        {
            data.DownloadSaveGame();
        }
        CloudFixture.WaitForTransfer(menu);
        // Both kinds end in the same message: a missing folder is reported to the player just like
        // a server that cannot be reached.
        Assert.Equal((menu.Text(TextIds.NoInternetTitle), menu.Text(TextIds.NoInternetMessage)), (menu.Box.titleText.Text, menu.Box.messageText.Text));
        Assert.Equal(before, folder.Snapshot());
        // A failed upload must not leave a record in the usual place, and a failed download must
        // not create one.
        Assert.False(File.Exists(place.RecordPath));
    }

    [Fact]
    public void AWrongPasswordOffersARetryThatWorksOnceThePasswordIsRight()
    {
        using var place = new CloudPlace(CloudPlace.WebDav);
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        // Only the password is wrong, so the refusal comes from the login and not from the
        // address.
        place.Choose(menu.Runtime, password: "not-the-password");

        SaveLoadData.Instance()!.UploadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal(menu.Text(TextIds.CloudErrorTitle), menu.Box.titleText.Text);
        // The text joins the general failure line with the reason, which names the HTTP status.
        Assert.Equal(menu.Text(TextIds.CloudOpenFailed) + "the server refused the user name or app password (HTTP 401)", menu.Box.messageText.Text);
        // The box's yes and no buttons are relabelled here, so yesButton below means retry.
        Assert.Equal((menu.Text(TextIds.CloudRetry), menu.Text(TextIds.CloudCancel)), (menu.Box.yesButton.Text, menu.Box.noButton.Text));
        // The password that was tried must not show up in a message on the screen.
        Assert.DoesNotContain("not-the-password", menu.Box.messageText.Text, StringComparison.Ordinal);

        // Replaced while the error box is open. The retry can succeed only if it reads the
        // password file again instead of reusing the earlier value.
        SecretFile.Write(menu.Runtime.Files!, CloudSettings.PasswordFileName, WebDavServer.Password);
        // Repeats the upload from the box alone, without another call to UploadSaveGame.
        menu.Box.yesButton.Click();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal(menu.Text(TextIds.CloudUploadDone), menu.Box.messageText.Text);
        Assert.True(File.Exists(place.RecordPath));
    }

    [Fact]
    public void AServerWhoseCertificateIsNotTrustedIsRefusedAndNotTakenForMissingInternet()
    {
        using var server = new WebDavServer(secure: true);
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        var settings = menu.Runtime.Settings;
        // The settings and the password file are written one by one because this test runs its own
        // server without a CloudPlace. User and password are right, which leaves the certificate
        // as the only obstacle.
        settings.SetString(CloudSettings.TargetKey, CloudSettings.WebDavKind);
        settings.SetString(CloudSettings.WebDavUrlKey, server.Url);
        settings.SetString(CloudSettings.WebDavUserKey, WebDavServer.User);
        SecretFile.Write(menu.Runtime.Files!, CloudSettings.PasswordFileName, WebDavServer.Password);

        SaveLoadData.Instance()!.UploadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        // This has to be the cloud error title: a refused certificate means that a server did
        // answer, so the missing internet text would mislead the player.
        Assert.Equal(menu.Text(TextIds.CloudErrorTitle), menu.Box.titleText.Text);
        Assert.StartsWith(menu.Text(TextIds.CloudOpenFailed) + "the server's certificate could not be trusted", menu.Box.messageText.Text, StringComparison.Ordinal);
        // The connection is given up before anything is stored on the server.
        Assert.Empty(Directory.GetFileSystemEntries(server.Root));
    }

    [Fact]
    public void AServerKilledInTheMiddleOfAnUploadKeepsTheOldRecordAndFiveLargeWorldsGoUpAndComeBack()
    {
        using var place = new CloudPlace(CloudPlace.WebDav);
        var server = place.Server!;
        using var folder = new SaveFolder();
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0));
        folder.Write(SaveFiles.WorldFileName(0), CloudFixture.RealWorld);
        using var menu = new MenuGame(folder.Path);
        place.Choose(menu.Runtime);
        // This first upload goes straight to the server and creates the record that has to survive
        // the broken one.
        SaveLoadData.Instance()!.UploadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        var oldRecord = File.ReadAllBytes(place.RecordPath);

        var big = new byte[SaveFiles.SlotCount][];
        for (var slot = 0; slot < SaveFiles.SlotCount; slot++)
        {
            // Each slot gets its own marker text, so worlds that changed places on the way would
            // be noticed at the end.
            big[slot] = CloudFixture.BigWorld(12, "slot" + slot);
            folder.Write(SaveFiles.WorldFileName(slot), big[slot]);
        }
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0, 1, 2, 3, 4));
        // The relay stands between game and server, counts the uploaded bytes and kills the server
        // at 8 MiB. Its block closes before the server is started again.
        using (var relay = new CuttingRelay(server.Port, 8L * 1024 * 1024, countUpload: true, server.Kill))
        {
            // Choosing again with the relay's port sends the next upload through it.
            place.Choose(menu.Runtime, url: $"http://127.0.0.1:{relay.Port}/velmarch/");
            menu.Box.CloseMessageBox();
            SaveLoadData.Instance()!.UploadSaveGame();
            CloudFixture.WaitForTransfer(menu);
            // Makes sure that the upload failed because of the cut and not for some other reason
            // before it.
            Assert.True(relay.HasCut);
        }
        // Only the start is compared, because the reason that follows is not fixed here.
        Assert.StartsWith(menu.Text(TextIds.CloudUploadFailed), menu.Box.messageText.Text, StringComparison.Ordinal);
        server.Start();
        // Read directly from disk: the unfinished upload must not have replaced or shortened the
        // earlier record.
        Assert.Equal(oldRecord, File.ReadAllBytes(place.RecordPath));

        // With the server back, the five worlds go up, and come back over local copies that changed.
        place.Choose(menu.Runtime);
        SaveLoadData.Instance()!.UploadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal(menu.Text(TextIds.CloudUploadDone), menu.Box.messageText.Text);
        for (var slot = 0; slot < SaveFiles.SlotCount; slot++)
        {
            // Every slot now differs from the copy, so equality at the end can only come from the
            // download.
            folder.Write(SaveFiles.WorldFileName(slot), CloudFixture.RealWorld);
        }
        SaveLoadData.Instance()!.DownloadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        Assert.Contains("Slot 5: saved 24/12/2026 (10:04), played 01:02:09", menu.Box.messageText.Text, StringComparison.Ordinal);
        menu.Box.yesButton.Click();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal("Your worlds have been downloaded. Replaced: slot 1, 2, 3, 4, 5.", menu.Box.messageText.Text);
        for (var slot = 0; slot < SaveFiles.SlotCount; slot++)
        {
            // Each slot must get back its own world, which the marker text in it proves.
            Assert.Equal(big[slot], folder.Bytes(SaveFiles.WorldFileName(slot)));
        }
    }

    [Fact]
    public void AServerKilledInTheMiddleOfADownloadChangesNoLocalFile()
    {
        using var place = new CloudPlace(CloudPlace.WebDav);
        var server = place.Server!;
        using var folder = new SaveFolder();
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0));
        folder.Write(SaveFiles.WorldFileName(0), CloudFixture.RealWorld);
        // The record is built by hand and stored directly, so the relay sees no upload. Its index
        // names slots 0 and 1, matching the two large worlds added below.
        var record = new SavedGameData { gameData = Encoding.UTF8.GetString(CloudFixture.Index(0, 1)) };
        record.worlds.Add(Encoding.UTF8.GetString(CloudFixture.BigWorld(12, "a")));
        record.worlds.Add(Encoding.UTF8.GetString(CloudFixture.BigWorld(12, "b")));
        place.Store(CloudRecord.SavedGameDataToByteArray(record)!);
        using var menu = new MenuGame(folder.Path);
        // With countUpload false the relay counts the bytes sent to the game and kills the server
        // after 10 MiB, before the whole record is through.
        using var relay = new CuttingRelay(server.Port, 10L * 1024 * 1024, countUpload: false, server.Kill);
        place.Choose(menu.Runtime, url: $"http://127.0.0.1:{relay.Port}/velmarch/");
        var before = folder.Snapshot();
        SaveLoadData.Instance()!.DownloadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        // Without this check a download that failed earlier, before any data arrived, would pass
        // as well.
        Assert.True(relay.HasCut);
        Assert.StartsWith(menu.Text(TextIds.CloudDownloadFailed), menu.Box.messageText.Text, StringComparison.Ordinal);
        // Even the small index stays as it was: nothing of a partly received record is written.
        Assert.Equal(before, folder.Snapshot());
    }

    /// <summary>
    /// The rows go from the whole copy down to one world: an unreadable index, JSON of the wrong
    /// shape, a null building, a missing mapSettings and a text cut off in the middle. A row
    /// starting with WORLD: becomes the world of slot 1 in an otherwise good record; the others are
    /// stored as the complete record.
    /// </summary>
    [Theory]
    [InlineData("{\"gameData\":\"not an index\",\"worlds\":[]}", "the slot index in the backup cannot be read")]
    [InlineData("[1,2,3]", "it is not a cloud copy of this game")]
    [InlineData("WORLD:{\"gameSettings\":{\"money\":1},\"mapSettings\":{},\"database\":{},\"buildingList\":[null],\"mapObjectList\":[]}", "the world of slot 1 in the backup cannot be loaded: buildingList[0] = null")]
    [InlineData("WORLD:{\"gameSettings\":{\"money\":1},\"buildingList\":[]}", "the world of slot 1 in the backup cannot be loaded: it is damaged: mapSettings is missing")]
    [InlineData("WORLD:{\"gameSettings\":{\"money\":1", "the world of slot 1 in the backup cannot be loaded: it is damaged at byte")]
    public void ACopyThatDoesNotLoadIsRefusedWholeBeforeAnythingIsWritten(string stored, string problem)
    {
        using var place = new CloudPlace(CloudPlace.Folder);
        using var folder = new SaveFolder();
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(0, 1));
        folder.Write(SaveFiles.WorldFileName(0), CloudFixture.RealWorld);
        folder.Write(SaveFiles.WorldFileName(1), CloudFixture.RealWorld);
        if (stored.StartsWith("WORLD:", StringComparison.Ordinal))
        {
            // A good world in slot 2 must not be written either when slot 1 is bad.
            var record = new SavedGameData { gameData = Encoding.UTF8.GetString(CloudFixture.Index(0, 1)) };
            // Cuts off the marker, so only the JSON after it goes into the record.
            record.worlds.Add(stored["WORLD:".Length..]);
            record.worlds.Add(Encoding.UTF8.GetString(CloudFixture.BigWorld(1, "good")));
            place.Store(CloudRecord.SavedGameDataToByteArray(record)!);
        }
        else
        {
            place.Store(Encoding.UTF8.GetBytes(stored));
        }
        using var menu = new MenuGame(folder.Path);
        place.Choose(menu.Runtime);
        var before = folder.Snapshot();

        SaveLoadData.Instance()!.DownloadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        // Compared by its start because the last row ends at the words "at byte", after which the
        // position follows. The refusal already comes in the first step, so there is no question
        // to answer.
        Assert.StartsWith(menu.Text(TextIds.CloudUnusable) + problem, menu.Box.messageText.Text, StringComparison.Ordinal);
        Assert.Equal(before, folder.Snapshot());
    }

    [Fact]
    public void ASlotTheCopyCallsSavedButHoldsNoWorldForKeepsTheWorldOnDisk()
    {
        using var place = new CloudPlace(CloudPlace.Folder);
        using var folder = new SaveFolder();
        folder.Write(SaveFiles.WorldFileName(1), CloudFixture.RealWorld);
        folder.Write(SaveFiles.IndexFileName, CloudFixture.Index(1));
        // The index calls slots 0 and 1 saved, but the second entry in the list of worlds is
        // EMPTY. The two parts of the record contradict each other on purpose.
        var record = new SavedGameData { gameData = Encoding.UTF8.GetString(CloudFixture.Index(0, 1)) };
        record.worlds.AddRange([Encoding.UTF8.GetString(CloudFixture.RealWorld), "EMPTY"]);
        place.Store(CloudRecord.SavedGameDataToByteArray(record)!);
        using var menu = new MenuGame(folder.Path);
        place.Choose(menu.Runtime);

        SaveLoadData.Instance()!.DownloadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        // The question goes by the worlds the copy really holds and not by its index, so the
        // player sees in advance that slot 2 brings nothing.
        Assert.Contains("Slot 2: empty", menu.Box.messageText.Text, StringComparison.Ordinal);
        menu.Box.yesButton.Click();
        CloudFixture.WaitForTransfer(menu);
        // Only the slot with a world in the copy is named as replaced.
        Assert.Equal("Your worlds have been downloaded. Replaced: slot 1.", menu.Box.messageText.Text);
        Assert.True(File.Exists(folder.File(SaveFiles.WorldFileName(1))));
        // The slot's own world was not replaced and still reads, so the menu keeps showing it (a world on
        // disk is never shown as an empty slot that a new game would overwrite).
        Assert.True(menu.Menu.menuPlayButtonList[1].continueGame.button.Interactable);
        Assert.True(menu.Menu.menuPlayButtonList[0].continueGame.button.Interactable);
    }

    [Fact]
    public void AnIndexDamagedSinceTheMenuStartedIsNeverUploaded()
    {
        using var place = new CloudPlace(CloudPlace.Folder);
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        place.Choose(menu.Runtime);
        // Broken off in the middle of a value, and only after the menu has started, since the
        // expected message says that a start repairs the index.
        folder.Write(SaveFiles.IndexFileName, "{\"mainGameSaves\":[{\"saveExists\":tru");

        SaveLoadData.Instance()!.UploadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal(menu.Text(TextIds.CloudErrorTitle), menu.Box.titleText.Text);
        Assert.Equal("Exception: the slot index on this computer cannot be read; start the game once to repair it", menu.Box.messageText.Text);
        // The unreadable index stops the upload before a record is made, so a good copy in the
        // cloud could not be overwritten by it.
        Assert.False(File.Exists(place.RecordPath));
    }

    [Fact]
    public void TheFirstStartWithACloudPlaceSetOffersTheDownloadOnce()
    {
        using var place = new CloudPlace(CloudPlace.Folder);
        using var folder = new SaveFolder();
        // One settings object serves both menus below, as stored settings would across two starts
        // of the game.
        var settings = new Velmarch.Platform.Storage.StoredSettings(null);
        using (var menu = new MenuGame(folder.Path, runtime =>
        {
            // Has to come before Choose, so that the cloud place is written into the shared
            // settings and is still there at the second start.
            runtime.Settings = settings;
            place.Choose(runtime);
        }))
        {
            Assert.Equal(("Online Data", "Do you want to check if you have saved game data on cloud?"), (menu.Box.titleText.Text, menu.Box.messageText.Text));
            menu.Box.yesButton.Click();
            // Saying yes starts the download at once, with the loading box up before any wait.
            Assert.True(menu.Box.IsLoading);
            CloudFixture.WaitForTransfer(menu);
            Assert.Equal(menu.Text(TextIds.CloudNothingStored), menu.Box.messageText.Text);
        }
        // The answer is remembered in the shared settings, and this value is what the second start
        // finds.
        Assert.Equal(1, settings.GetInt(UICloud.CheckDataOnlineFirstTimeKey));
        // Same folder, same settings and still a cloud place set, so the missing question can only
        // be due to the remembered flag. The first menu is already disposed here.
        using var again = new MenuGame(folder.Path, runtime => runtime.Settings = settings);
        Assert.False(again.Box.IsMessageBoxOpen);
    }
}
