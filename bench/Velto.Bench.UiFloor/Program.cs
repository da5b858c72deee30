/*
 * Times the UI showcase drawn with bare Raylib calls. One engine step prepares the scene,
 * Frame.Take turns its graphics and Gui commands into a list of closures, and the timed loop only
 * replays that list through Draw. Raylib textures need the window's graphics context, so
 * InitWindow comes before Take and the caches are disposed before CloseWindow.
 */
using System.Numerics;
using Raylib_cs;
using Velto.Desktop;
using Velto.Desktop.Host;
using Velto.Desktop.UI;
using Velto.Engine;
using Velto.Engine.Input;
using Velto.Engine.UI;
using Velto.Game;
using Velto.Game.scenes;
using EngineColor = Velto.Engine.Maths.Color;
using Image = Velto.Engine.UI.Image;
using Rect = Velto.Engine.UI.Rect;

// The floor: what the UI showcase draws (rectangles, textured rectangles, key hints, texts, the Gui layer),
// laid out once, then drawn by a bare Raylib loop with nothing else per frame. Usage: Velto.Bench.UiFloor FRAMES
var frames = args.Length > 0 ? int.Parse(args[0]) : 600;
var data = Directory.CreateTempSubdirectory("velto-floor").FullName;
using var game = new Game(new GameOptions(data));
VeltoGame.Install(game);
game.LoadScene(UiTestScene.Name);
// The only step the game takes: everything drawn later is captured from the state it leaves.
game.Step(1f / 60f);

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "Velto UI floor");
var fonts = new FontCache(game.Log);
var textures = new TextureCache();
var frame = new Frame(fonts, textures);
frame.Take(game);

var times = new FrameTimes(frames);
// Closing the window ends the run early, with fewer laps recorded than frames.
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    frame.Draw();
    Raylib.EndDrawing();
    times.Lap();
}
Console.WriteLine(times.Report("raylib floor"));
textures.Dispose();
fonts.Dispose();
Raylib.CloseWindow();
return 0;

/// <summary>One frame of the showcase as plain Raylib calls, in drawing order.</summary>
internal sealed class Frame(FontCache fonts, TextureCache textures)
{
    private const int KeyHintSize = 12;
    /// <summary>
    /// Kept in painting order: a later call covers an earlier one.
    /// </summary>
    private readonly List<Action> _calls = new();
    /// <summary>
    /// Scratch space shared by the texts. AddText reads it before the next text is broken, and the
    /// closures hold strings, not this list.
    /// </summary>
    private readonly List<TextLine> _lines = new();

    public void Draw()
    {
        foreach (var call in _calls) call();
    }

    public void Take(Game game)
    {
        var graphics = new List<Graphic>();
        UiSystem.CollectGraphics(game.ActiveScene!, graphics, new List<Canvas>());
        var h = game.Screen.Height;
        foreach (var g in graphics)
        {
            var r = g.RectTransform.Rect;
            // Graphics measure y upwards from the bottom, Raylib downwards from the top: at height
            // 720, a box spanning 600 to 700 gets Y = 20.
            var box = r with { Y = h - r.YMax };
            if (g is Image image) AddImage(box, image.Texture is null ? null : textures.Get(image.Texture), g.DrawColor);
            if (g is Image { EdgeColor.A: > 0f } edged) AddEdge(box, edged.EdgeColor);
            if (g is Text t) AddText(t.Value, box, t.FontSize, t.DrawColor, t.Alignment, t.WordWrap);
            // Without the TargetGraphic test, a button object holding several graphics would get a
            // hint for each.
            if (g.Object.GetComponent<Button>() is { Key: not Key.None } b && b.TargetGraphic == g) AddKeyHint(KeyCaption.Of(b.Key), box);
        }
        // Added after the scene's graphics, so these paint over them. Their rectangles are used
        // unflipped, as y already runs down from the top.
        foreach (var c in game.Gui.Commands)
        {
            if (c.Kind == GuiCommandKind.Label) AddText(c.Text, c.Rect, c.Style.FontSize, c.Style.Color, c.Style.Anchor, c.Style.WordWrap);
            else AddImage(c.Rect, textures.Get(c.Texture!), EngineColor.White);
        }
    }

    private void AddImage(Rect box, Texture2D? texture, EngineColor color)
    {
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        var tint = ToRaylib(color);
        // The whole texture is stretched over the box; with no texture, the box is filled with the
        // colour.
        if (texture is { } tex) _calls.Add(() => Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, tint));
        else _calls.Add(() => Raylib.DrawRectangleRec(dest, tint));
    }

    private void AddEdge(Rect box, EngineColor color)
    {
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        var tint = ToRaylib(color);
        _calls.Add(() => Raylib.DrawRectangleLinesEx(dest, 1.5f, tint));
    }

    private void AddText(string value, Rect box, int size, EngineColor color, TextAnchor anchor, bool wrap)
    {
        TextLayout.Break(value, size, box.Width, wrap, fonts, _lines);
        var font = fonts.Get(size).Font;
        var tint = ToRaylib(color);
        for (var i = 0; i < _lines.Count; i++)
        {
            // A line's origin depends on the total line count, so all the breaking must be done
            // before the first line is placed.
            var at = TextLayout.LineOrigin(box, anchor, i, _lines.Count, _lines[i].Width, fonts.LineHeight(size));
            var line = value.Substring(_lines[i].Start, _lines[i].Length);
            _calls.Add(() => Raylib.DrawTextEx(font, line, at, size, 0f, tint));
        }
    }

    private void AddKeyHint(string caption, Rect button)
    {
        // Starts from 8 pixels of padding: glyphs advancing 10 in all make a box 18 wide, whose
        // right edge sits 4 inside the button's.
        var width = 8f;
        foreach (var c in caption) width += fonts.Advance(c, KeyHintSize);
        var hint = new Rect(button.XMax - width - 4, button.Y + 4, width, fonts.LineHeight(KeyHintSize) + 2);
        var dest = new Rectangle(hint.X, hint.Y, hint.Width, hint.Height);
        _calls.Add(() => Raylib.DrawRectangleRec(dest, new Color(20, 24, 32, 200)));
        AddText(caption, hint, KeyHintSize, EngineColor.White, TextAnchor.MiddleCenter, wrap: false);
    }

    /// <summary>
    /// The casts truncate, so 0.5 becomes 127; components are taken to lie between 0 and 1.
    /// </summary>
    private static Color ToRaylib(EngineColor c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
