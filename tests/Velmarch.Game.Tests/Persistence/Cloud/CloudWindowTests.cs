/*
 * Drives the cloud backup window and the upload behind it through the real menu scene, and checks
 * the address rule on its own. The first test types an address, a user and a password into the
 * window, closes it, reads the stored files, then uploads to a live WebDavServer held by
 * CloudPlace. The theory calls the address check directly and touches no network. The last test
 * writes a refused address straight into the settings, bypassing the window, and reads the
 * explanation from the message box. Both uploads need CloudFixture.WaitForTransfer, because the
 * answer only arrives while menu frames run.
 */
using System.Runtime.Versioning;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Persistence;
using Velmarch.Game.Persistence.Cloud;
using Velmarch.Game.Ui.Menu;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Tests.Persistence.Cloud;

public sealed class CloudWindowTests
{
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void TheAppPasswordGoesToAPrivateFileAndNowhereElse()
    {
        // The same constant is what the server is started with, so the upload further down only
        // succeeds if the password survives being stored and read back.
        const string password = WebDavServer.Password;
        using var place = new CloudPlace(CloudPlace.WebDav);
        using var folder = new SaveFolder();
        var log = new CapturingLogSink();
        using var capture = Log.Capture(log);
        // File-backed settings are put in place before the scene loads, and inside the save
        // folder, so the test can read exactly what was written to settings.json.
        using var menu = new MenuGame(folder.Path, runtime => runtime.Settings = new StoredSettings(Path.Combine(folder.Path, "settings.json")));

        menu.Menu.CloudBtn();
        var window = UICloud.Instance()!;
        Assert.True(window.IsOpen);
        Assert.Equal(menu.Text(TextIds.CloudStatusNone), window.statusText.Text);
        Assert.False(window.uploadButton.Interactable);
        window.webDavButton.Click();
        Assert.True(window.webDavPage.ActiveSelf);
        Assert.False(window.folderPage.ActiveSelf);
        window.urlInput.Text = place.Server!.Url;
        window.userInput.Text = WebDavServer.User;
        window.passwordInput.Text = password;
        Assert.Equal(new string('*', password.Length), window.passwordInput.DisplayText);
        // Closing the window is the step that stores the fields; nothing else happens between
        // typing them and reading the files below.
        window.OpenCloseCloudWindow(false);

        var secret = folder.File(CloudSettings.PasswordFileName);
        Assert.Equal(password, File.ReadAllText(secret));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
        Assert.DoesNotContain(password, File.ReadAllText(folder.File("settings.json")), StringComparison.Ordinal);
        // The address is looked for in the same file as a counter-check: without it, a settings
        // file that had stored nothing would also pass the line above.
        Assert.Contains(place.Server.Url, File.ReadAllText(folder.File("settings.json")), StringComparison.Ordinal);

        // Opened again, the window never shows the password, only that one is kept; and it works.
        window.OpenCloseCloudWindow(true);
        Assert.Equal(("", menu.Text(TextIds.CloudPasswordKept)), (window.passwordInput.Text, window.passwordNote.Text));
        Assert.Equal($"Kept on the server {WebDavServer.User} @ {place.Server.Url}", window.statusText.Text);
        // SaveToCloud only raises the question here; the transfer starts with the click on yes,
        // and the locale text marks its line breaks with the word NEWLINE.
        window.SaveToCloud();
        Assert.Equal(menu.Text(TextIds.CloudUploadConfirm).Replace("NEWLINE", "\n", StringComparison.Ordinal), menu.Box.messageText.Text);
        menu.Box.yesButton.Click();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal(menu.Text(TextIds.CloudUploadDone), menu.Box.messageText.Text);
        Assert.True(File.Exists(place.RecordPath));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(password, StringComparison.Ordinal));

        // A file whose rights were widened by hand is closed again before its password is used.
        File.SetUnixFileMode(secret, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Reading is what narrows the rights again, from 0644 back to 0600, so the mode is checked
        // after the read.
        Assert.Equal(password, SecretFile.Read(menu.Runtime.Files!, CloudSettings.PasswordFileName));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
    }

    [Theory]
    [InlineData("https://cloud.example.org/dav/me/velmarch", null, "https://cloud.example.org/dav/me/velmarch/")]
    [InlineData("http://127.0.0.1:8080/dav/", null, "http://127.0.0.1:8080/dav/")]
    [InlineData("http://localhost/dav", null, "http://localhost/dav/")]
    [InlineData("http://[::1]:81/", null, "http://[::1]:81/")]
    [InlineData("http://nas.home.lan/dav/", "plain http is only allowed for a server on this computer; use https://", null)]
    [InlineData("http://192.168.1.20/dav/", "plain http is only allowed for a server on this computer; use https://", null)]
    [InlineData("https://me:pw@cloud.example.org/dav/", "the address may not carry a user name or password; use the fields for them", null)]
    [InlineData("ftp://cloud.example.org/", "the address must start with https://", null)]
    [InlineData("cloud.example.org/dav", "the address must start with https://", null)]
    [InlineData("https://cloud.example.org/dav/?x=1", "the address may not carry a query or a fragment", null)]
    public void OnlyHttpsIsAcceptedExceptForAServerOnThisComputer(string url, string? problem, string? folder)
    {
        Assert.Equal(problem, WebDavCloudTarget.CheckUrl(url, out var checkedFolder));
        Assert.Equal(folder, checkedFolder?.ToString());
    }

    [Fact]
    public void ARefusedAddressIsExplainedAndNothingIsSent()
    {
        using var folder = new SaveFolder();
        using var menu = new MenuGame(folder.Path);
        menu.Runtime.Settings.SetString(CloudSettings.TargetKey, CloudSettings.WebDavKind);
        menu.Runtime.Settings.SetString(CloudSettings.WebDavUrlKey, "http://nas.home.lan/dav/");
        // Taken after the settings are written, so the comparison at the end covers only what the
        // refused upload does to the folder.
        var before = folder.Snapshot();

        SaveLoadData.Instance()!.UploadSaveGame();
        CloudFixture.WaitForTransfer(menu);
        Assert.Equal(menu.Text(TextIds.CloudNotChosen) + "plain http is only allowed for a server on this computer; use https://", menu.Box.messageText.Text);
        Assert.Equal(before, folder.Snapshot());
    }
}
