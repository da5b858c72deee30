using Velto.Engine.Scene;

namespace Velto.Game.scenes;

/// <summary>The first scene of a run.</summary>
public static class SplashScene
{
    public const string Name = "splash";

    public static void Build(Scene scene)
    {
        scene.Create("Main Camera", tag: "MainCamera");
    }
}
