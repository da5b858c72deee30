namespace Velto.Game.scenes;

/// <summary>
/// A sandbox for the progress files: the real shop, with a drill that buys, removes, exchanges and wins a
/// mission's reward once a frame, naming each change before it makes it. The kill -9 bench runs it.
/// </summary>
public static class ProgressTestScene
{
    public const string Name = "progresstest";
    public const int BuildIndex = 96;

    public static void Build(Engine.Scene.Scene scene)
    {
        ShopScene.Build(scene);
        scene.Create("drill").AddComponent<ProgressDrill>();
    }
}
