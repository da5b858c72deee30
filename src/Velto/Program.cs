using System.Runtime.InteropServices;
using Velto;
using Velto.Desktop.Host;
using Velto.Engine;
using Velto.Engine.Platform;
using Velto.Game;
using Velto.Game.assets;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Online.Net;
using Velto.Online.Rooms;
using Velto.Server;
using Velto.Server.Rooms;

// What the player got wrong or the machine lacks is one line on stderr and a non-zero exit: 2 for the
// command line, 1 for what the run met. Only a fault of the game itself prints its stack.
StandardStreams.Guard();
ProgramOptions options;
try
{
    options = ProgramOptions.Parse(args);
}
catch (ArgumentException e)
{
    return Refuse(2, e.Message + " (--help lists the options)");
}
if (options.Help)
{
    Console.WriteLine(ProgramOptions.Usage);
    return 0;
}
if (options.Screenshot is { } shot && ScreenshotTarget.Problem(shot) is { } problem)
    return Refuse(1, "Cannot save the screenshot: " + problem);

Game game;
try
{
    var dataPath = options.DataDir ?? DataFolder.DefaultPath(Environment.GetEnvironmentVariable);
    game = new Game(new GameOptions(dataPath, options.Seed, ExclusiveData: true));
}
catch (DataFolderInUseException e)
{
    // Two copies on one folder would each write over the other's changes: the second one does not start.
    return Refuse(1, e.Message + " Close it first, or give this one another folder with --data-dir DIR.");
}
catch (DataFolderException e)
{
    return Refuse(1, $"Velto cannot keep its progress: {e.Message} Choose another folder with --data-dir DIR or VELTO_DATA_DIR.");
}
using (game)
{
    game.Log.Written += entry =>
    {
        if (entry.Level != LogLevel.Debug || options.DebugLog) Console.Error.WriteLine(Printable.LogLine(entry.ToString()));
    };
    // A stop from the desktop, Ctrl+C or a closed terminal ends the game as its own Quit does, at the end of a frame.
    using var stopped = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGame);
    using var interrupted = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGame);
    using var hungUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopGame);
    try
    {
        var netLines = new NetLogLines(game.Log);
        game.Services.Set(netLines);
        game.Services.Set(new AssetWarmUp());
        NetLogRoute.To(netLines.Add);
        VeltoGame.Install(game, HostRooms);
        var scene = options.Scene ?? VeltoGame.StartScene;
        foreach (var named in (string?[])[scene, options.BenchScene])
            if (named is not null && game.Catalog.Find(named) is null)
                return Refuse(2, $"There is no scene \"{named}\". The scenes are: {string.Join(", ", game.Catalog.Entries.Select(e => e.Name))}.");
        game.LoadScene(scene);
        if (options.Headless) HeadlessHost.Run(game, options.Frames);
        else if (!DesktopHost.Run(game, new DesktopRunOptions(options.Frames, options.Screenshot, options.BenchFrames, options.BenchScene))) return 1;
        return LastSave(game.Services.Get<ProgressFiles>());
    }
    catch (WindowUnavailableException e)
    {
        return Refuse(1, e.Message);
    }
    catch (Exception e)
    {
        game.Log.Error("Unhandled error: " + e);
        return 1;
    }
}

void StopGame(PosixSignalContext signal)
{
    signal.Cancel = true;
    game.Quit();
}

// Changes the folder never took are lost when the game ends: the player hears which, and the exit says so.
int LastSave(ProgressFiles files)
{
    files.SaveNow();
    return files.UnsavedSummary() is { } lost
        ? Refuse(1, $"{lost}. The data folder \"{game.Data.Path}\" did not take them ({files.LastFailure}); they are lost as the game ends.")
        : 0;
}

// One line, whatever the player typed into it: a control character is shown, never obeyed.
static int Refuse(int code, string message)
{
    Console.Error.WriteLine(Printable.Of(message));
    return code;
}

// The game's own server, for a player with nobody else's: the server program as a process of its own for
// the game's application, on the ports the game looks for, on loopback, with its log and data in its own folder.
IDisposable HostRooms(RoomsClientSettings rooms)
{
    Func<string, string?> env = Environment.GetEnvironmentVariable;
    var online = OnlineSettings.FromEnvironment(env, rooms.Host, game.Log);
    var local = LocalServerSettings.FromEnvironment(env, game.Log);
    var server = ServerProcess.Start(new ServerProcessPlan
    {
        RoomsPort = rooms.Port,
        HttpPort = online.ServicesUrl.Port,
        ChatPort = online.ChatPort,
        AppId = rooms.AppId,
        AppVersion = rooms.AppVersion,
        Region = rooms.Region.Length > 0 ? rooms.Region : new RoomsServerSettings().Region,
        DocumentsBasePath = online.DocumentsBasePath,
        IdleStopSeconds = local.IdleMinutes * 60,
        LocalNetwork = local.LocalNetwork,
    });
    game.Log.Info($"The server runs as process {server.Id}, its log in {server.LogPath}; it stops after {local.IdleMinutes} minutes with nobody on it.");
    return server;
}
