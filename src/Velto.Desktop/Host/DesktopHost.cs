using Raylib_cs;
using Velto.Desktop.Input;
using Velto.Desktop.Render3D;
using Velto.Desktop.UI;
using Velto.Engine;
using Velto.Engine.Platform;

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
    private readonly Queue<(string Path, int Multiplier, Action<bool>? Saved)> _captures = new();
    private TiledCapture? _tiled;
    private readonly bool _benching;
    private bool _showFrameTime;
    private bool _rendered;
    private WindowState _windowed;

    private DesktopHost(Game game, bool bench)
    {
        _game = game;
        _benching = bench;
        var wanted = WindowFit.Clamp(game.Screen.RequestedWindow ?? game.Screen.Window, 0, 0);
        game.Screen.RequestedWindow = null;
        var vsync = wanted.VSync && !bench;
        // Raylib's warnings are mostly glyph-size notes; real failures are checked where they happen.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(wanted.Width, wanted.Height, "Velto");
        // Without a window every later call would crash the process: say why and stop here.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(NoWindowReason("the graphics driver gave no window"));
        var fitted = FitToMonitor(wanted);
        if ((fitted.Width, fitted.Height) != (wanted.Width, wanted.Height)) Raylib.SetWindowSize(fitted.Width, fitted.Height);
        if (!bench) Raylib.SetTargetFPS(FramesPerSecond);
        Raylib.SetWindowMinSize(SmallestWidth, SmallestHeight);
        if (wanted.X != WindowState.AnyPosition) Raylib.SetWindowPosition(wanted.X, wanted.Y);
        _windowed = Measure() with { VSync = wanted.VSync };
        if (wanted.Fullscreen) SetFullscreen(true);
        game.Screen.Window = Measure() with { VSync = wanted.VSync };
        // Esc belongs to the game (pause and back buttons), not to Raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!QuickClicks.Install())
            game.Log.Warning("A mouse click shorter than a frame may go unseen here: the window's button events cannot be reached.");
        _fonts = new FontCache(game.Log);
        _ui = new UiDrawer(_fonts, _textures);
        // VELTO_GLOW=0 leaves the glow out: for a slow machine, and to measure what it costs.
        _scene3D = new SceneDrawer(_textures) { Glow = Environment.GetEnvironmentVariable("VELTO_GLOW") != "0" };
        game.Renderer = this;
        game.Input.Source = new InputFeed(game.Screen);
        game.Screen.CaptureHandler = (path, multiplier, saved) => _captures.Enqueue((path, multiplier, saved));
    }

    /// <summary>
    /// Opens the window and runs the game in it until it quits or the run's frames are done; false when the
    /// run's screenshot could not be saved (the log says why). Throws <see cref="WindowUnavailableException"/>
    /// when there is no display to open the window on.
    /// </summary>
    public static bool Run(Game game, DesktopRunOptions options)
    {
        if (DisplayProbe.Problem() is { } problem) throw new WindowUnavailableException(NoWindowReason(problem));
        using var host = new DesktopHost(game, bench: options.BenchFrames > 0);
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
        game.RunGui();
        DrawFrame(game, 1f);
        if (_showFrameTime) _ui.DrawFrameTime(game.Clock.UnscaledDeltaTime * 1000f);
        Raylib.EndDrawing();
        while (_captures.TryDequeue(out var capture)) StartCapture(capture.Path, capture.Multiplier, capture.Saved);
    }

    public void Dispose()
    {
        _tiled?.Wait();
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
        var times = options.BenchFrames > 0 && options.BenchScene is null ? new FrameTimes(options.BenchFrames) : null;
        for (var done = 0; !Raylib.WindowShouldClose() && !_game.QuitRequested && (frames == 0 || done < frames);)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) SetFullscreen(!_game.Screen.Window.Fullscreen);
            FollowWindow();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) _showFrameTime = !_showFrameTime;
            _game.SetAppPaused(Raylib.IsWindowMinimized());
            if (_game.AppPaused)
            {
                // Nothing runs while minimised; keep the window answering.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                continue;
            }
            if (_tiled is { Drawing: true })
            {
                DrawTiles();
                continue;
            }
            FinishCapture();
            _game.Screen.Width = Raylib.GetScreenWidth();
            _game.Screen.Height = Raylib.GetScreenHeight();
            _rendered = false;
            _game.Step(MathF.Min(Raylib.GetFrameTime(), LongestFrameSeconds));
            // Without a scene nothing was drawn; an empty frame keeps the window answering.
            if (!_rendered) DrawEmptyFrame();
            if (times is null && options.BenchScene is { } from)
            {
                // The way to the scene (a lobby, a room filling) is not counted: timing starts once it has loaded.
                if (_game.ActiveScene is { IsLoaded: true } && _game.ActiveSceneName == from) times = new FrameTimes(options.BenchFrames);
                continue;
            }
            times?.Lap();
            done++;
        }
        if (times is not null) Console.WriteLine(times.Report($"velto {_game.ActiveSceneName}"));
        return options.ScreenshotPath is not { } path || TryCapture(path, 1);
    }

    // The settings ask for a window; the player may resize, move or switch it; the game hears what it is.
    private void FollowWindow()
    {
        var screen = _game.Screen;
        if (screen.RequestedWindow is { } wanted)
        {
            screen.RequestedWindow = null;
            if (wanted.VSync != screen.Window.VSync && !_benching)
            {
                if (wanted.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            if (wanted.Fullscreen != screen.Window.Fullscreen) SetFullscreen(wanted.Fullscreen);
            var fitted = FitToMonitor(wanted);
            if (!wanted.Fullscreen && (fitted.Width, fitted.Height) != (screen.Window.Width, screen.Window.Height))
                Raylib.SetWindowSize(fitted.Width, fitted.Height);
            screen.Window = Measure() with { VSync = wanted.VSync };
            return;
        }
        var now = Measure() with { VSync = screen.Window.VSync };
        if (!now.Fullscreen) _windowed = now;
        screen.Window = now;
    }

    private static WindowState FitToMonitor(WindowState wanted)
    {
        var monitor = Raylib.GetCurrentMonitor();
        return WindowFit.Clamp(wanted, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    // Fullscreen keeps the windowed size and place, so that leaving it puts the window back as it was.
    private void SetFullscreen(bool on)
    {
        if (on == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        if (on) _windowed = Measure();
        Raylib.ToggleBorderlessWindowed();
        if (on) return;
        Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        if (_windowed.X != WindowState.AnyPosition) Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
    }

    // While fullscreen, the window's own size and place are the ones it will go back to.
    private WindowState Measure()
    {
        var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full) return _windowed with { Fullscreen = true };
        var at = Raylib.GetWindowPosition();
        return new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, false, _game.Screen.Window.VSync);
    }

    // What a frame and its captures draw: the 3D view, the Gui layer that belongs to it (aiming mark, target
    // marks, minimap), then the screen UI over both, so that panels, the pause card and adverts cover them.
    private void DrawFrame(Game game, float scale)
    {
        Raylib.ClearBackground(Color.Black);
        _scene3D.Draw3D(game);
        _ui.DrawGui(game.Gui, scale);
        if (game.ActiveScene is { } scene) _ui.DrawScreenUi(scene, game.Screen.Height, scale);
    }

    private static void DrawEmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    // A screenshot one larger than the window is drawn in tiles over the next frames and written by a worker,
    // one at a time; one of the window's size is saved at once.
    private void StartCapture(string path, int multiplier, Action<bool>? saved)
    {
        if (multiplier == 1)
        {
            var ok = TryCapture(path, 1);
            saved?.Invoke(ok);
            return;
        }
        try
        {
            if (_tiled is not null) throw new IOException($"A screenshot is still being saved; \"{path}\" was not taken.");
            _tiled = new TiledCapture(path, _game.Screen.Width, _game.Screen.Height, multiplier, saved);
        }
        catch (IOException e)
        {
            _game.Log.Error(e.Message);
            saved?.Invoke(false);
        }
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

    // The game stands still while its frame is drawn in tiles; the window shows that frame meanwhile.
    private void DrawTiles()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        DrawFrame(_game, 1f);
        _tiled!.DrawSome(DrawTile);
        Raylib.EndDrawing();
        _tiled.Held(System.Diagnostics.Stopwatch.GetElapsedTime(started));
    }

    private void DrawTile(Engine.UI.Rect tile, float scale)
    {
        var (width, height) = ((float)_tiled!.Width, (float)_tiled.Height);
        Raylib.ClearBackground(Color.Black);
        _scene3D.Tile = (tile.X / width, tile.XMax / width, tile.Y / height, tile.YMax / height, width / height);
        _scene3D.Draw3D(_game);
        _scene3D.Tile = null;
        Rlgl.PushMatrix();
        Rlgl.Translatef(-tile.X, -tile.Y, 0f);
        _ui.DrawGui(_game.Gui, scale);
        if (_game.ActiveScene is { } scene) _ui.DrawScreenUi(scene, _game.Screen.Height, scale);
        Rlgl.PopMatrix();
    }

    private void FinishCapture()
    {
        if (_tiled is not { Finished: true } done) return;
        _tiled = null;
        if (done.Error is { } error) _game.Log.Error($"Could not save the screenshot: {error}");
        else _game.Log.Info($"Saved the screenshot ({done.Width}×{done.Height}), drawn over {done.Frames} frames ({done.AllFrames.TotalSeconds:0.0} s) of at most {done.LongestFrame.TotalMilliseconds:0} ms");
        done.Saved?.Invoke(done.Error is null);
        // The bands and read-backs were a few hundred megabytes: they go back rather than stay for the run.
        MemoryGiveBack.Now();
    }

    private void Capture(string path, int multiplier)
    {
        var screen = _game.Screen;
        FrameCapture.Save(path, screen.Width, screen.Height, multiplier, scale => DrawFrame(_game, scale));
        _game.Log.Info($"Saved the screenshot {path} ({screen.Width * multiplier}×{screen.Height * multiplier})");
    }
}
