using Velto;
using Velto.Engine;
using Velto.Engine.Platform;
using Velto.Game;

ProgramOptions options;
try
{
    options = ProgramOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ProgramOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ProgramOptions.Usage);
    return 0;
}

var dataPath = options.DataDir ?? DataFolder.DefaultPath(Environment.GetEnvironmentVariable);
using var game = new Game(new GameOptions(dataPath, options.Seed));
game.Log.Written += entry => Console.Error.WriteLine(entry.ToString());
try
{
    VeltoGame.Install(game);
    game.LoadScene(options.Scene ?? VeltoGame.StartScene);
    if (!options.Headless)
    {
        Console.Error.WriteLine("This build has no window yet; running headless. Use --headless --frames N.");
    }
    HeadlessHost.Run(game, options.Headless ? options.Frames : 60);
    return 0;
}
catch (Exception e)
{
    game.Log.Error("Unhandled error: " + e);
    return 1;
}
