using System.Globalization;
using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Scenes;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Headless;

/// <summary>
/// The game without a window: starts a new world or loads a slot, simulates game time in fixed frames,
/// saves when asked and prints one summary line. It never touches the graphics library, so it runs on
/// machines without a display. The settings file is read, never written.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>Frame length: five physics steps and half a tick, so nothing is skipped.</summary>
    public const float FrameSeconds = 0.1f;

    /// <summary>Frames a world may take to be ready (generated, or loaded through both stages).</summary>
    public const int MaxStartFrames = 3000;

    public static int Run(CommandLineOptions options, CatalogueAsset content, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(content);
        using var session = DataFolderSession.Open(options.DataDir, error, out var folderExitCode);
        if (session is null)
        {
            return folderExitCode;
        }
        var folder = session.Folder;

        using var runtime = new GameRuntime
        {
            CatchComponentExceptions = true,
            Files = folder,
            Settings = new StoredSettings(folder.FullPath(DesktopHost.SettingsFileName)),
            ErrorSink = error.WriteLine,
        };
        GameBoot.Install(runtime, content);
        using var summary = RunSummary.Attach(runtime);
        // Headless runs never pass through the menu, which clears these for the windowed game.
        TemporaryFiles.RemoveStale(folder, runtime.Service<SaveIndexClock>().Now() - TemporaryFiles.StaleAge);
        if (!options.Save)
        {
            // A run that was not asked to save writes nothing, autosaves included (in memory only).
            runtime.Settings.SetFloat(GameGlobal.AutoSaveSettingKey, int.MaxValue);
        }
        int slot;
        if (options.NewWorld)
        {
            slot = options.Slot;
            GameBoot.PrepareNewWorld(options.Slot, options.Seed, options.Sandbox);
        }
        else
        {
            slot = options.Continue ?? 0;
            GameMapSettings.GetOrCreate().SetGameMapSettings(slot, Database.Instance().currentGameVersion, false, false);
        }
        runtime.Scenes.LoadScene(GameScenes.Game);

        var state = runtime.Service<PersistenceState>();
        var ready = false;
        for (var frame = 0; frame < MaxStartFrames && !ready; frame++)
        {
            runtime.Frame(FrameSeconds);
            summary.Watch();
            if (state.PendingProblem is { } problem)
            {
                error.WriteLine(LoadProblemText.Message(problem, Database.Instance()));
                if (problem.BackupAvailable)
                {
                    error.WriteLine($"A backup of slot {slot + 1} reads (time played {SlotIndex.FormatPlayTime(problem.BackupTimePlayed)}); start the game to load it.");
                }
                return 1;
            }
            ready = runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Game && (TimeTickSystem.Instance()?.gameIsReady ?? false);
        }
        if (!ready)
        {
            error.WriteLine("The world did not become ready; see the messages above.");
            return 1;
        }

        var saver = SaveLoadSystem.Instance()!;
        var global = GameGlobal.Instance()!;
        saver.SaveFinished += saved =>
        {
            if (saved)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved slot {slot + 1} at {global.timePlayed:0} s played"));
            }
        };
        var frames = (long)Math.Round(options.SimulateSeconds / FrameSeconds);
        for (long i = 0; i < frames; i++)
        {
            runtime.Frame(FrameSeconds);
            summary.Watch();
        }
        if (options.Save && !saver.Save())
        {
            error.WriteLine($"Slot {slot + 1} could not be saved; its world file is unchanged.");
            return 1;
        }
        output.WriteLine(summary.Line());
        return 0;
    }
}
