using Velto.Engine;
using Velto.Game.multiplayer;
using Velto.Game.online;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Online.Rooms;
using Velto.Game.scenes;
using Velto.Game.settings;
using Velto.Game.templates;

namespace Velto.Game;

/// <summary>Puts Velto's scenes and services into a game.</summary>
public static class VeltoGame
{
    /// <summary>The scene a run starts in unless told otherwise.</summary>
    public const string StartScene = SplashScene.Name;

    // Build indices: 0 splash, 1 intro, 2 menu, 3 the clan match, 4-6 shop, tutorial and reboot, 7 the
    // lobby, 8 the test room, 9 settings, 10-14 the five match scenes, 15 the clan login, 20-29 the ten missions;
    // 90 and up the sandboxes.
    /// <param name="hostRooms">Starts the server (rooms, HTTP services, chat) inside the game when its server is this machine and nothing listens there.</param>
    /// <param name="rooms">Where the rooms server is; null reads the environment.</param>
    public static void Install(Engine.Game game, Func<RoomsClientSettings, IDisposable>? hostRooms = null, RoomsClientSettings? rooms = null)
    {
        InstallServices(game, AdvertSettings.FromEnvironment(Environment.GetEnvironmentVariable));
        rooms ??= RoomsSettings.FromEnvironment(Environment.GetEnvironmentVariable, game.Log);
        var host = LocalRoomsHost.Shared(hostRooms);
        var service = new RoomsService(game, rooms, host);
        var adverts = game.Services.Get<AdvertService>().Settings;
        service.Templates.Register(MatchTemplates.Player, () => VeltoPlayerTemplate.Build(adverts.GameId));
        service.Templates.Register(MatchTemplates.Enemy, MatchEnemyTemplate.Build);
        service.Templates.Register(MatchTemplates.Missile, MissileTemplate.BuildMatch);
        service.Templates.Register(ClanTemplates.Player, () => ClanTemplates.BuildPlayer(adverts.GameId));
        game.Services.Set(service);
        var online = new OnlineClients(game, OnlineSettings.FromEnvironment(Environment.GetEnvironmentVariable, rooms.Host, game.Log), rooms, host);
        game.Services.Set(online);
        service.Tokens = online.ConnectTokens;
        game.Catalog.Add(SplashScene.Name, SplashScene.Build, 0);
        game.Catalog.Add(IntroScene.Name, IntroScene.Build, 1);
        game.Catalog.Add(MenuScene.Name, MenuScene.Build, 2);
        game.Catalog.Add(ShopScene.Name, ShopScene.Build, 4);
        game.Catalog.Add(HowToPlayScene.Name, HowToPlayScene.Build, 5);
        game.Catalog.Add(RebootScene.Name, RebootScene.Build, 6);
        game.Catalog.Add(LobbyScene.Name, LobbyScene.Build, LobbyScene.BuildIndex);
        game.Catalog.Add(TestRoomScene.Name, TestRoomScene.Build, TestRoomScene.BuildIndex);
        game.Catalog.Add(SettingsScene.Name, SettingsScene.Build, SettingsScene.BuildIndex);
        game.Catalog.Add(ClanLoginScene.Name, ClanLoginScene.Build, ClanLoginScene.BuildIndex);
        game.Catalog.Add(ClanMatchScene.Name, ClanMatchScene.Build, ClanMatchScene.BuildIndex);
        MatchScenes.Install(game);
        MissionScenes.Install(game);
        game.Catalog.Add(RenderTestScene.Name, RenderTestScene.Build, 91);
        game.Catalog.Add(UiTestScene.Name, UiTestScene.Build, 90);
        game.Catalog.Add(BattleTestScene.Name, BattleTestScene.Build, BattleTestScene.BuildIndex);
        game.Catalog.Add(MissionTestScene.Name, MissionTestScene.Build, MissionTestScene.BuildIndex);
        game.Catalog.Add(MissionTestScene.LossName, MissionTestScene.BuildLoss, MissionTestScene.LossBuildIndex);
        game.Catalog.Add(ProgressTestScene.Name, ProgressTestScene.Build, ProgressTestScene.BuildIndex);
    }

    /// <summary>The services every scene's components reach: the progress files, the player's settings and the adverts.</summary>
    public static void InstallServices(Engine.Game game, AdvertSettings adverts)
    {
        var files = new ProgressFiles(game.Data, game.Log);
        game.Services.Set(files);
        game.Services.Set(new UnsavedChangesWatch(game, files));
        game.Services.Set(new SettingsService(game));
        game.Services.Set(new AdvertService(game, adverts));
    }
}
