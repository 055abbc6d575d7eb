/*
 * Starts the desktop game: it reads the command line, merges it over the settings file, starts or
 * locates the servers, builds the host, installs the scenes and runs the first one until the host
 * returns. The order matters, since settings decide which servers start and the servers' addresses
 * must be set before the game runs. The exit code is 0 on success, 1 when the window or the
 * screenshot fails, and 2 for a bad option, setting or scene name. The using declarations unwind
 * in reverse, so the host closes before the servers and the log file closes last.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Brakmoor.Platform;

namespace Brakmoor.Desktop;

public static class Program
{
    /// <summary>The full log's file name in the data folder.</summary>
    public const string LogFileName = "brakmoor.log";

    /// <summary>
    /// A new setting option has to be added here, to the list of forwarded options in MainAsync and
    /// to DesktopSettings.ApplyArguments; without the second it is rejected as unknown.
    /// </summary>
    private const string Usage = """
        usage: Brakmoor [--scene NAME] [--screenshot FILE [--frames N]] [--server HOST:PORT] [--leaderboard URL]
                        [--window-scale F] [--touch-controls auto|on|off] [--verbose] [--ads overlay|off] [--interstitial-ad ID]
                        [--rewarded-ad ID] [--settings FILE] [--help]
          --scene NAME       start in the registered scene NAME instead of the first one ("View": the renderer check)
          --screenshot FILE  save the frame after N frames (default 120) as a PNG file and exit
          --frames N         frames to run before the screenshot, or before exiting
          --server HOST:PORT room server to play on, IPv4 (default: one started inside the program on loopback)
          --leaderboard URL  leaderboard service base address (default: one started inside the program)
          --window-scale F   window size as a multiple of 1000 x 562 (default 1.2)
          --touch-controls M the match's touch controls: auto (after the first touch, the default), on or off
          --verbose          the console shows every log line, not only warnings and errors
          --ads MODE         advertising: overlay (the game's own in-window advertisements, the default) or off
          --interstitial-ad ID, --rewarded-ad ID   advertising unit ids
          --settings FILE    settings file (default: settings.json in the user's configuration folder)
          --help             show this text
        """;

    /// <summary>
    /// Blocks until the async body ends; GetResult rethrows a failure as itself, not wrapped in an
    /// AggregateException.
    /// </summary>
    public static int Main(string[] args) => MainAsync(args).GetAwaiter().GetResult();

    private static async Task<int> MainAsync(string[] args)
    {
        string? scene = null, shot = null;
        var settingsPath = DesktopSettings.DefaultPath;
        var settingsNamed = false;
        // Setting options are only collected here, because the file must be loaded first for the
        // command line to override it.
        var settingArgs = new List<string>();
        var frames = 0;
        for (var i = 0; i < args.Length; i++)
        {
            // An option that lacks its value fails its length guard and falls through to the
            // default case, so a trailing "--scene" is reported as incomplete.
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine("Brakmoor " + Brakmoor.Game.GameInfo.GameVersion);
                    Console.WriteLine(Usage);
                    return 0;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--server" or "--leaderboard" or "--window-scale" or "--touch-controls" or "--ads" or "--interstitial-ad" or "--rewarded-ad" when i + 1 < args.Length:
                    settingArgs.Add(args[i]); settingArgs.Add(args[++i]); break;
                case "--verbose": settingArgs.Add(args[i]); break;
                case "--settings" when i + 1 < args.Length: settingsPath = args[++i]; settingsNamed = true; break;
                // This case must stay ahead of the next one, which catches the values it refuses:
                // "--frames 30" is taken here, while 0, "-5" and "abc" go on to the error.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n; i++; break;
                case "--frames" when i + 1 < args.Length:
                    Console.Error.WriteLine("error: --frames takes a whole number above 0");
                    return 2;
                default:
                    Console.Error.WriteLine("error: unknown or incomplete option '" + args[i] + "' (see --help)");
                    return 2;
            }
        }
        // Without a screenshot, a zero goes on to the host unchanged.
        if (shot is not null && frames == 0) frames = 120;
        // Only the default file may be missing: a named one that is not there is a mistake, not a wish for defaults.
        if (settingsNamed && !File.Exists(settingsPath))
        {
            Console.Error.WriteLine("error: no settings file at " + settingsPath);
            return 2;
        }

        // Checked before the log file is opened or a server started, so a machine without a
        // display gets the reason on the console and nothing to clean up.
        if (!Brakmoor.Platform.Backends.Raylib.RaylibBackend.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine("error: cannot open the game window: " + reason);
            return 1;
        }

        using var logFile = LogFile.TryOpen(Path.Combine(PlatformPaths.UserDataFolder, LogFileName), out var logProblem);
        // Made before the settings are read, so it can report problems in the file itself; its
        // console output does not depend on Verbose.
        var warnings = new ProgramLog(logFile, LogType.Warning, Console.Error);
        if (logProblem is not null) warnings.WriteLine("The log file cannot be written (" + logProblem + "); logging to the console only");
        var settings = DesktopSettings.Load(settingsPath, warnings);
        try
        {
            settings.ApplyArguments(settingArgs);
            // Addresses are checked inside this try so that a bad one ends with a message and code
            // 2; StartAsync parses the server again, but outside any catch.
            if (settings.Server.Length > 0) DesktopSettings.ParseServer(settings.Server);
            if (!string.IsNullOrWhiteSpace(settings.Leaderboard)) DesktopSettings.ParseLeaderboard(settings.Leaderboard);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
        // Created only now because Verbose is final once the arguments are applied; when it is
        // off, these lines are given no console writer.
        var info = new ProgramLog(logFile, LogType.Log, settings.Verbose ? Console.Out : null);
        info.WriteLine("Brakmoor " + Brakmoor.Game.GameInfo.GameVersion + (logFile is null ? "" : ", full log in " + logFile.Path));
        // Declared before the host, so the servers outlive it and are stopped only after the host
        // is disposed.
        await using var services = await EmbeddedServices.StartAsync(settings, info);
        Brakmoor.Game.GameBoot.RoomServerAddress = services.RoomServer;

        // The game's module initialiser may set GameEntry.Installer.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(Brakmoor.Game.GameInfo).Module.ModuleHandle);
        using var host = new DesktopHost(new DesktopHostOptions
        {
            ScreenshotPath = shot,
            Frames = frames,
            DataPath = PlatformPaths.UserDataFolder,
            Width = (int)MathF.Round(ScreenState.DefaultWidth * settings.WindowScale),
            Height = (int)MathF.Round(ScreenState.DefaultHeight * settings.WindowScale),
            Verbose = settings.Verbose,
            LogFile = logFile,
        });
        // A terminal's Ctrl+C and a service manager's stop close the game as the window's close button does;
        // a second one, if the game does not close, ends the process at once.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => c.Cancel = host.RequestClose("SIGTERM"));
        // Setting Cancel to true keeps the runtime from ending the process; when RequestClose
        // returns false, the signal's default action goes ahead.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = host.RequestClose("SIGINT"));
        // A mode that Parse does not know leaves the current one in place.
        host.Device.Run(() => Brakmoor.Game.TouchControls.Mode = Brakmoor.Game.TouchControls.Parse(settings.TouchControls) ?? Brakmoor.Game.TouchControls.Mode);
        host.Device.Run(() =>
        {
            Advertising.Service = settings.Ads == "off" ? new NoAdService() : new Brakmoor.Game.Services.OverlayAdService();
            Advertising.InterstitialUnitId = settings.InterstitialAdUnit;
            Advertising.RewardedUnitId = settings.RewardedAdUnit;
        });
        // Read after the module constructor has run, since that may set it; with none set, the
        // renderer's check scene is installed and becomes the first.
        var installer = GameEntry.Installer ?? ViewScene.Install;
        var first = host.Device.Run(() => installer(host.Device));
        // The renderer's own check scene stays reachable with --scene View.
        host.Device.Run(() => ViewScene.Install(host.Device));
        // Looked up only after both installs, so the game's scenes and View can all be named; the
        // error lists what is registered.
        if (scene is not null)
        {
            if (!host.Device.Scenes.Contains(scene))
            {
                Console.Error.WriteLine("error: no scene named '" + scene + "'; registered: "
                    + string.Join(", ", host.Device.Scenes.All.Select(s => s.name)));
                return 2;
            }
            first = scene;
        }
        host.Run(first);
        if (shot is not null)
        {
            // Success is judged by the capture the window holds after the run, so a run that ended
            // without one returns 1.
            if (host.Window.LastCapture is null) { Console.Error.WriteLine("error: the frame could not be saved"); return 1; }
            Console.WriteLine("saved " + shot);
        }
        return 0;
    }
}
