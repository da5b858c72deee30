using Raylib_cs;
using Velto.Desktop.Input;
using Velto.Desktop.Render3D;
using Velto.Desktop.UI;
using Velto.Engine;

namespace Velto.Desktop.Host;

/// <summary>
/// Puts a game in a native window: a resizable 1280×720 window titled "Velto", one <see cref="Game.Step"/> a
/// frame with the real frame time (at most 60 frames a second), the 3D view, then the screen UI, then the Gui
/// layer. F11 switches fullscreen, F3 shows the frame time; Esc reaches the game as a key (a scene's pause or
/// back button carries it). Minimising pauses.
/// </summary>
public sealed class DesktopHost : IFrameRenderer, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    // The screens keep their pixel sizes at any window size: any smaller and the HUD's corners meet its middle.
    public const int SmallestWidth = 1100;
    public const int SmallestHeight = 620;

    // The game's damage, growth and laser rates are per frame: a faster screen must not make the fight harder.
    public const int FramesPerSecond = 60;

    // A frame longer than this (a stall, a window just restored) counts as this long, so game time never leaps.
    private const float LongestFrameSeconds = 0.25f;

    private readonly Game _game;
    private readonly SceneDrawer _scene3D;
    private readonly FontCache _fonts;
    private readonly TextureCache _textures = new();
    private readonly UiDrawer _ui;
    private readonly Queue<(string Path, int Multiplier)> _captures = new();
    private bool _showFrameTime;
    private bool _rendered;

    private DesktopHost(Game game, bool vsync)
    {
        _game = game;
        // Raylib's warnings are mostly glyph-size notes; real failures are checked where they happen.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Velto");
        // Without a window every later call would crash the process: say why and stop here.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(NoWindowReason("the graphics driver gave no window"));
        if (vsync) Raylib.SetTargetFPS(FramesPerSecond);
        Raylib.SetWindowMinSize(SmallestWidth, SmallestHeight);
        // Esc belongs to the game (pause and back buttons), not to Raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        _fonts = new FontCache(game.Log);
        _ui = new UiDrawer(_fonts, _textures);
        _scene3D = new SceneDrawer(_textures);
        game.Renderer = this;
        game.Input.Source = new InputFeed(game.Screen);
        game.Screen.CaptureHandler = (path, multiplier) => _captures.Enqueue((path, multiplier));
    }

    /// <summary>
    /// Opens the window and runs the game in it until it quits or the run's frames are done; false when the
    /// run's screenshot could not be saved (the log says why). Throws <see cref="WindowUnavailableException"/>
    /// when there is no display to open the window on.
    /// </summary>
    public static bool Run(Game game, DesktopRunOptions options)
    {
        if (DisplayProbe.Problem() is { } problem) throw new WindowUnavailableException(NoWindowReason(problem));
        using var host = new DesktopHost(game, vsync: options.BenchFrames == 0);
        return host.Loop(options);
    }

    private static string NoWindowReason(string problem) =>
        $"Velto cannot open its window: {problem}. Run it under a virtual display " +
        "(xvfb-run -a -s \"-screen 0 1280x720x24\" velto …) or without a window (--headless --frames N).";

    /// <summary>Draws one frame to the window, then any captures the frame asked for.</summary>
    public void Render(Game game)
    {
        _rendered = true;
        Raylib.BeginDrawing();
        DrawSceneAndScreenUi(game, 1f);
        game.RunGui();
        _ui.DrawGui(game.Gui, 1f);
        if (_showFrameTime) _ui.DrawFrameTime(game.Clock.UnscaledDeltaTime * 1000f);
        Raylib.EndDrawing();
        while (_captures.TryDequeue(out var capture)) TryCapture(capture.Path, capture.Multiplier);
    }

    public void Dispose()
    {
        _game.Renderer = null;
        _game.Input.Source = null;
        _game.Screen.CaptureHandler = null;
        _scene3D.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }

    private bool Loop(DesktopRunOptions options)
    {
        var frames = options.BenchFrames > 0 ? options.BenchFrames : options.Frames;
        var times = options.BenchFrames > 0 ? new FrameTimes(options.BenchFrames) : null;
        for (var done = 0; !Raylib.WindowShouldClose() && !_game.QuitRequested && (frames == 0 || done < frames);)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) _showFrameTime = !_showFrameTime;
            _game.SetAppPaused(Raylib.IsWindowMinimized());
            if (_game.AppPaused)
            {
                // Nothing runs while minimised; keep the window answering.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                continue;
            }
            _game.Screen.Width = Raylib.GetScreenWidth();
            _game.Screen.Height = Raylib.GetScreenHeight();
            _rendered = false;
            _game.Step(MathF.Min(Raylib.GetFrameTime(), LongestFrameSeconds));
            // Without a scene nothing was drawn; an empty frame keeps the window answering.
            if (!_rendered) DrawEmptyFrame();
            times?.Lap();
            done++;
        }
        if (times is not null) Console.WriteLine(times.Report($"velto {_game.ActiveSceneName}"));
        return options.ScreenshotPath is not { } path || TryCapture(path, 1);
    }

    // What a frame and its captures draw before the Gui layer: the 3D view, then the screen UI.
    private void DrawSceneAndScreenUi(Game game, float scale)
    {
        Raylib.ClearBackground(Color.Black);
        _scene3D.Draw3D(game);
        if (game.ActiveScene is { } scene) _ui.DrawScreenUi(scene, game.Screen.Height, scale);
    }

    private static void DrawEmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    // A screenshot the game asked for must not end the game when its file cannot be written.
    private bool TryCapture(string path, int multiplier)
    {
        try
        {
            Capture(path, multiplier);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _game.Log.Error(e.Message);
            return false;
        }
    }

    private void Capture(string path, int multiplier)
    {
        var screen = _game.Screen;
        FrameCapture.Save(path, screen.Width, screen.Height, multiplier, scale =>
        {
            DrawSceneAndScreenUi(_game, scale);
            _ui.DrawGui(_game.Gui, scale);
        });
        _game.Log.Info($"Saved the screenshot {path} ({screen.Width * multiplier}×{screen.Height * multiplier})");
    }
}
