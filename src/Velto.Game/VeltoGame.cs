using Velto.Engine;
using Velto.Game.progress;
using Velto.Game.scenes;

namespace Velto.Game;

/// <summary>Puts Velto's scenes and services into a game.</summary>
public static class VeltoGame
{
    /// <summary>The scene a run starts in unless told otherwise.</summary>
    public const string StartScene = SplashScene.Name;

    public static void Install(Engine.Game game)
    {
        game.Services.Set(new ProgressFiles(game.Data, game.Log));
        game.Catalog.Add(SplashScene.Name, SplashScene.Build, 0);
        game.Catalog.Add(RenderTestScene.Name, RenderTestScene.Build);
    }
}
