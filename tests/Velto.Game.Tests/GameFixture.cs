using Velto.Engine.Tests;
using Velto.Game.progress;

namespace Velto.Game.Tests;

/// <summary>A test game with Velto's services, and shortcuts to its progress files.</summary>
public static class GameFixture
{
    public const string TestGameId = "velto-test";

    public static TestGame NewGame(int seed = 1234)
    {
        var t = new TestGame(seed);
        VeltoGame.InstallServices(t.Game, new AdvertSettings(TestGameId));
        return t;
    }

    public static ProgressFiles Files(this TestGame t) => t.Game.Services.Get<ProgressFiles>();

    /// <summary>The raw text of a progress file, or null when it is absent.</summary>
    public static string? Raw(this TestGame t, string name) =>
        File.Exists(t.DataPath + name) ? File.ReadAllText(t.DataPath + name) : null;

    public static void WriteRaw(this TestGame t, string name, string text) => File.WriteAllText(t.DataPath + name, text);
}
