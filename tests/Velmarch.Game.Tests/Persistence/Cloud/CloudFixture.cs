using System.Diagnostics;
using System.Text;
using Velmarch.Game.Persistence;
using Velmarch.Game.Persistence.Cloud;
using Velmarch.Game.Ui.Menu;

namespace Velmarch.Game.Tests.Persistence.Cloud;

/// <summary>Real worlds for the cloud tests, and running the menu until a transfer has answered.</summary>
public static class CloudFixture
{
    private static readonly Lazy<byte[]> World = new(MakeWorld);

    /// <summary>A world the game saved itself (seed 42, a minute played).</summary>
    public static byte[] RealWorld => World.Value;

    /// <summary>The same world grown to about <paramref name="megabytes"/> MB by a long money log, with a marker.</summary>
    public static byte[] BigWorld(int megabytes, string marker)
    {
        var entry = "{\"money\":1.5,\"txt\":\"" + marker + new string('x', 200) + "\",\"date\":\"00:01:00\"}";
        var count = megabytes * 1024 * 1024 / (entry.Length + 1);
        var json = Encoding.UTF8.GetString(RealWorld);
        const string key = "\"moneyTransactions\":[";
        var at = json.IndexOf(key, StringComparison.Ordinal);
        Assert.True(at >= 0, "the saved world has a money log");
        at += key.Length;
        var entries = string.Join(',', Enumerable.Repeat(entry, count));
        return Encoding.UTF8.GetBytes(json[..at] + entries + (json[at] == ']' ? "" : ",") + json[at..]);
    }

    /// <summary>An index for five slots with a world in each of <paramref name="saved"/>.</summary>
    public static byte[] Index(params int[] saved)
    {
        var index = SlotIndex.Fresh(SaveFiles.SlotCount, 0, "20/12/2026 (09:00)");
        foreach (var slot in saved)
        {
            index.mainGameSaves[slot] = new MainGameSaves { saveExists = true, dateSaved = $"2{slot}/12/2026 (10:0{slot})", timePlayed = 3725f + slot };
        }
        return SaveFiles.IndexBytes(index);
    }

    /// <summary>Runs menu frames until the transfer has answered (30 s at most), as the player would wait.</summary>
    public static void WaitForTransfer(MenuGame menu, int seconds = 60)
    {
        var data = SaveLoadData.Instance()!;
        var clock = Stopwatch.StartNew();
        menu.Runtime.Frame(0.02f);
        while (data.IsBusy && clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Thread.Sleep(5);
            menu.Runtime.Frame(0.02f);
        }
        Assert.False(data.IsBusy, "the transfer did not answer in time");
        // The answer's box is shown, the loading overlay gone, on every path.
        Assert.False(menu.Box.IsLoading);
    }

    public static SavedGameData Stored(string path) => CloudRecord.ByteArrayToSavedGameData(File.ReadAllBytes(path))!;

    private static byte[] MakeWorld()
    {
        using var folder = new SaveFolder();
        using (var game = new SaveGame(folder.Path))
        {
            game.Game.RunSeconds(60f);
            Assert.True(game.Saver.Save());
        }
        return folder.Bytes(SaveFiles.WorldFileName(0));
    }
}
