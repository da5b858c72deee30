namespace Velto;

/// <summary>Runs the game without a window at exactly 1/60 s a frame.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Steps <paramref name="frames"/> frames (or until the game quits).</summary>
    public static void Run(Engine.Game game, int frames)
    {
        for (var i = 0; i < frames && !game.QuitRequested; i++) game.Step(FrameTime);
    }
}
