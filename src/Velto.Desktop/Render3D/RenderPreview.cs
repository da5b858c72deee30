using System.Diagnostics;
using Raylib_cs;
using Velto.Engine;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>
/// A window of its own for looking at a scene's 3D drawing before the desktop host exists: steps the game at
/// 1/60 s a frame, times each frame, and can save the last one as a PNG.
/// </summary>
internal static class RenderPreview
{
    public const int Width = 1280;
    public const int Height = 720;
    private const int WarmUpFrames = 30;

    /// <summary>Opens the window, runs <paramref name="frames"/> frames and returns their times (after a warm-up).</summary>
    public static FrameTimeStats Run(Game game, int frames, string? screenshot, RenderTarget? miniMap)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Velto render preview");
        Raylib.SetTargetFPS(0);
        game.Screen.Width = Width;
        game.Screen.Height = Height;
        Audio.RaylibAudioOutput.Install(game);
        try
        {
            using var textures = new TextureCache();
            using var drawer = new SceneDrawer(textures);
            var renderer = new PreviewRenderer(drawer, miniMap);
            game.Renderer = renderer;
            var times = new List<double>(frames);
            var clock = Stopwatch.StartNew();
            var allocatedBefore = 0L;
            for (var i = 0; i < WarmUpFrames + frames && !Raylib.WindowShouldClose(); i++)
            {
                if (i == WarmUpFrames) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                var start = clock.Elapsed.TotalMilliseconds;
                game.Step(1f / 60f);
                if (i >= WarmUpFrames) times.Add(clock.Elapsed.TotalMilliseconds - start);
            }
            var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / Math.Max(1, times.Count);
            game.Log.Info($"Last frame: {drawer.DrawCalls} mesh draws; {drawer.MeshUploads} mesh uploads in all; {allocated} bytes allocated a frame");
            if (screenshot is not null) Host.FrameCapture.Save(screenshot, Width, Height, 1, _ => renderer.DrawFrame(game));
            game.Renderer = null;
            return FrameTimeStats.Of(times);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
