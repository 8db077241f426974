using Velmarch.Game.Content;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;
using Velmarch.Game.Scenes;
using Velmarch.Game.Persistence.Reports;
using Velmarch.Headless;
using Velmarch.Mail;
using Velmarch.Platform.Diagnostics;

namespace Velmarch;

internal static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLineOptions.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine($"{ApplicationInfo.Title} {ApplicationInfo.Version}, a factory-building game.");
            Console.WriteLine();
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"{ApplicationInfo.Title} {ApplicationInfo.Version}");
            return 0;
        }
        CatalogueAsset content;
        try
        {
            content = CatalogueLoader.Load(DesktopHost.ContentDirectory);
            GameBoot.CheckTemplateKeys(content);
            _ = ShellContent.For(content);
        }
        catch (ContentLoadException ex)
        {
            // Never start with broken content: say which file and entry, and stop.
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        if (options.Headless)
        {
            // No window and no graphics library: the game runs on its own clock and prints what it did.
            return HeadlessRunner.Run(options, content, Console.Out, Console.Error);
        }
        var host = new DesktopHost(options, runtime => Boot(runtime, content, options), Console.Out, Console.Error)
        {
            PrepareIconRuntime = runtime => GameBoot.Install(runtime, content),
        };
        return host.Run();
    }

    /// <summary>Prepares the game in a fresh runtime and names the scene to open first.</summary>
    private static int Boot(GameRuntime runtime, CatalogueAsset content, CommandLineOptions options)
    {
        GameBoot.Install(runtime, content);
        InstallReportMail(runtime);
        if (options.NewWorld)
        {
            GameBoot.PrepareNewWorld(options.Slot, options.Seed, options.Sandbox);
            return GameScenes.Game;
        }
        if (options.Continue is { } slot)
        {
            GameMapSettings.GetOrCreate().SetGameMapSettings(slot, Database.Instance().currentGameVersion, false, false);
            return GameScenes.Game;
        }
        return GameScenes.Start;
    }

    /// <summary>Problem reports go out through the desktop mailer and can carry the recent log.</summary>
    private static void InstallReportMail(GameRuntime runtime)
    {
        var reports = runtime.Service<ReportMailService>();
        reports.Mailer = new MailKitReportMailer();
        reports.RecentLog = new RecentLogSink(Log.DefaultSink);
        Log.DefaultSink = reports.RecentLog;
    }
}
