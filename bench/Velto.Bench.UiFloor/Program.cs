using System.Numerics;
using Raylib_cs;
using Velto.Desktop.Host;
using Velto.Desktop.UI;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Game;
using Velto.Game.scenes;
using EngineColor = Velto.Engine.Maths.Color;
using Image = Velto.Engine.UI.Image;

// The floor: the UI showcase's rectangles and texts, laid out once, then drawn by a bare Raylib loop with
// nothing else per frame. Usage: Velto.Bench.UiFloor FRAMES
var frames = args.Length > 0 ? int.Parse(args[0]) : 600;
var data = Directory.CreateTempSubdirectory("velto-floor").FullName;
using var game = new Game(new GameOptions(data));
VeltoGame.Install(game);
game.LoadScene(UiTestScene.Name);
game.Step(1f / 60f);

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "Velto UI floor");
var fonts = new FontCache(game.Log);
var (rects, texts) = Snapshot(game, fonts);

var times = new FrameTimes(frames);
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    foreach (var (rect, color) in rects) Raylib.DrawRectangleRec(rect, color);
    foreach (var (font, line, at, size, color) in texts) Raylib.DrawTextEx(font, line, at, size, 0f, color);
    Raylib.EndDrawing();
    times.Lap();
}
Console.WriteLine(times.Report("raylib floor"));
fonts.Dispose();
Raylib.CloseWindow();
return 0;

static (List<(Rectangle, Color)>, List<(Font, string, Vector2, float, Color)>) Snapshot(Game game, FontCache fonts)
{
    var rects = new List<(Rectangle, Color)>();
    var texts = new List<(Font, string, Vector2, float, Color)>();
    var graphics = new List<Graphic>();
    UiSystem.CollectGraphics(game.ActiveScene!, graphics, new List<Canvas>());
    var lines = new List<TextLine>();
    var h = game.Screen.Height;
    foreach (var g in graphics)
    {
        var r = g.RectTransform.Rect;
        var box = r with { Y = h - r.YMax };
        if (g is Image) rects.Add((new Rectangle(box.X, box.Y, box.Width, box.Height), ToRaylib(g.DrawColor)));
        if (g is not Text t) continue;
        TextLayout.Break(t.Value, t.FontSize, box.Width, t.WordWrap, fonts, lines);
        for (var i = 0; i < lines.Count; i++)
        {
            var at = TextLayout.LineOrigin(box, t.Alignment, i, lines.Count, lines[i].Width, fonts.LineHeight(t.FontSize));
            texts.Add((fonts.Get(t.FontSize).Font, t.Value.Substring(lines[i].Start, lines[i].Length), at, t.FontSize, ToRaylib(t.DrawColor)));
        }
    }
    return (rects, texts);
}

static Color ToRaylib(EngineColor c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
