/*
 * Turns the scene's graphics and the frame's Gui commands into Raylib draw calls, back to front.
 * Screen graphics are first flipped from bottom-up to top-down rectangles; Gui rectangles arrive
 * top-down already. Layout, padding and thresholds are worked out in unscaled units and multiplied
 * by the scale just before drawing, so a large capture keeps the window's line breaks and
 * proportions. Both routes share the text path, which breaks a string into a reused line list and
 * draws it line by line, so each text must be finished before the next one starts.
 */
using System.Numerics;
using Raylib_cs;
using Velto.Engine.Input;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using EngineColor = Velto.Engine.Maths.Color;
using Image = Velto.Engine.UI.Image;
using Rect = Velto.Engine.UI.Rect;

namespace Velto.Desktop.UI;

/// <summary>
/// Draws the screen UI (canvases in order, each element over the ones before it) and the Gui layer, at a
/// scale for captures larger than the window. Nothing here allocates once fonts and textures are loaded.
/// </summary>
internal sealed class UiDrawer(FontCache fonts, TextureCache textures)
{
    private const int KeyHintSize = 12;
    private const int OverlaySize = 14;
    private static readonly Color KeyHintBack = new(20, 24, 32, 200);
    private static readonly Color FocusRing = new(255, 214, 92, 255);
    private const float FocusWidth = 3f;
    private static readonly Vector2 BackingPad = new(14f, 6f);

    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Scratch for the text being drawn: DrawText refills it, and DrawBacking reads it in between,
    /// so neither may run for another text halfway through.
    /// </summary>
    private readonly List<TextLine> _lines = new();
    private readonly char[] _overlay = new char[32];
    /// <summary>
    /// Grows when a longer line comes and is kept at that size, so later lines reuse it.
    /// </summary>
    private int[] _codepoints = new int[256];

    /// <summary>Draws every shown screen element of the scene.</summary>
    public void DrawScreenUi(Scene scene, int screenHeight, float scale)
    {
        UiSystem.CollectGraphics(scene, _graphics, _canvases);
        foreach (var g in _graphics)
        {
            var box = TopDown(g.RectTransform.Rect, screenHeight);
            switch (g)
            {
                // Must stand before the plain Image case, which would otherwise take edged panels
                // too. A textured image skips this case even with an edge.
                case Image image when image.EdgeColor.A > 0f && image.Texture is null:
                    DrawPanel(image, box, TopDown(image.FilledRect, screenHeight), scale);
                    break;
                case Image image:
                    // The full width goes along with the filled rectangle so that DrawImage can
                    // tell which share of the texture to show.
                    DrawImage(image, TopDown(image.FilledRect, screenHeight), box.Width, scale);
                    break;
                case Text text:
                    DrawText(text.Value, box, text.FontSize, text.DrawColor, text.Alignment, text.WordWrap, text.ShowsCaret, scale, text.Backing,
                        text.ClipLines, text.HangingIndent);
                    break;
            }
            // A control may own several graphics; hint and ring go with its target graphic alone,
            // so they appear once. They are drawn right after it, so later graphics can cover
            // them.
            if (g.Object.GetComponent<Selectable>() is not { } control || control.TargetGraphic != g) continue;
            if (control is Button { Key: not Key.None } button) DrawKeyHint(KeyCaption.Of(button.Key), box, scale);
            if (control.ShowsFocus) DrawFocus(box, scale);
        }
    }

    /// <summary>Draws this frame's Gui calls, in top-left coordinates.</summary>
    public void DrawGui(Gui gui, float scale)
    {
        var commands = gui.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == GuiCommandKind.Label)
                DrawText(c.Text, c.Rect, c.Style.FontSize, c.Style.Color, c.Style.Anchor, c.Style.WordWrap, caret: false, scale);
            else if (c.Texture is not null)
                DrawTexture(textures.Get(c.Texture), c.Rect, 1f, Color.White, scale);
            else if (c.Target is not null && textures.TryGet(c.Target, out var picture))
                DrawPicture(picture.Texture, c.Rect, scale);
        }
    }

    // A camera's picture (the minimap); render textures are stored bottom row first.
    private static void DrawPicture(Texture2D picture, Rect box, float scale) =>
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), Scaled(box, scale), Vector2.Zero, 0f, Color.White);

    // Panels and buttons with an edge get depth; a button (a control's face) casts no shadow and has no brackets.
    private static void DrawPanel(Image image, Rect box, Rect filled, float scale)
    {
        var fill = ToRaylib(image.DrawColor);
        var isControl = image.Object.GetComponent<Selectable>() is { } control && control.TargetGraphic == image;
        // The height is unscaled, so a box 60 high stays a plain one at scale 2, though it covers
        // 120 pixels.
        var panel = !isControl && box.Height >= 80f;
        // Shadow, fill, edge: each step paints over the one before. Shadow and edge take the whole
        // box, while the fill covers just the filled part, so a half-full bar keeps its full
        // outline.
        if (panel) PanelPainter.Shadow(Scaled(box, scale), fill, scale);
        PanelPainter.Fill(Scaled(filled, scale), fill, scale);
        PanelPainter.Edge(Scaled(box, scale), ToRaylib(image.EdgeColor), scale, brackets: panel);
    }

    /// <summary>
    /// The top edge's distance from the screen's top becomes the new Y: with a height of 720 and
    /// YMax 700, Y is 20. X and size stay.
    /// </summary>
    private static Rect TopDown(Rect r, int screenHeight) => r with { Y = screenHeight - r.YMax };

    private void DrawImage(Image image, Rect filled, float fullWidth, float scale)
    {
        var tint = ToRaylib(image.DrawColor);
        if (image.Picture is { } target)
        {
            // TryGet rather than Get: a target without a render texture yet draws nothing, and
            // none is created here. The negative source height turns the bottom-first rows
            // upright.
            if (textures.TryGet(target, out var drawn))
                Raylib.DrawTexturePro(drawn.Texture, new Rectangle(0, 0, drawn.Texture.Width, -drawn.Texture.Height), Scaled(filled, scale), Vector2.Zero, 0f, tint);
        }
        else if (image.Texture is null)
            Raylib.DrawRectangleRec(Scaled(filled, scale), tint);
        else
            DrawTexture(textures.Get(image.Texture), filled, fullWidth > 0 ? filled.Width / fullWidth : 0f, tint, scale);
    }

    private static void DrawTexture(Texture2D texture, Rect box, float fill, Color tint, float scale)
    {
        // Crops instead of squeezing: a bar filled 50 of 200 wide has fill 0.25 and shows the left
        // quarter of the texture at its normal proportions.
        var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
        Raylib.DrawTexturePro(texture, source, Scaled(box, scale), Vector2.Zero, 0f, tint);
    }

    private void DrawText(string value, Rect box, int fontSize, EngineColor color, TextAnchor anchor, bool wrap, bool caret, float scale,
        EngineColor backing = default, bool clip = false, float hangingIndent = 0f)
    {
        // Breaks at the unscaled size; the lines hold start and length within the value, not
        // copies of it.
        TextLayout.Break(value, fontSize, box.Width, wrap, fonts, _lines, hangingIndent);
        var lineHeight = fonts.LineHeight(fontSize);
        if (backing.A > 0f && value.Length > 0) DrawBacking(box, anchor, lineHeight, ToRaylib(backing), scale);
        var drawSize = (int)MathF.Round(fontSize * scale);
        // The face follows the unscaled size: text of size 20 at scale 2 is drawn at 40 pixels yet
        // keeps the text face it was measured with.
        var font = fonts.Get(drawSize, fonts.IsDisplay(fontSize));
        var tint = ToRaylib(color);
        var end = Vector2.Zero;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var origin = TextLayout.LineOrigin(box, anchor, i, _lines.Count, line.Width + line.Indent, lineHeight) + new Vector2(line.Indent, 0f);
            // Drops whole lines that would stick out above or below the box; the half unit absorbs
            // rounding, so a line that just fits is kept.
            if (clip && (origin.Y < box.Y - 0.5f || origin.Y + lineHeight > box.Y + box.Height + 0.5f)) continue;
            DrawLine(font, value.AsSpan(line.Start, line.Length), origin * scale, drawSize, tint);
            // Remembers where the last drawn line ends, which is where the caret goes.
            end = origin + new Vector2(line.Width, 0f);
        }
        if (caret) Raylib.DrawRectangleRec(Scaled(new Rect(end.X + 1, end.Y, 2, lineHeight), scale), tint);
    }

    // One call a line: Raylib moves the pen by the same advances the layout measured.
    private unsafe void DrawLine(LoadedFont font, ReadOnlySpan<char> line, Vector2 at, int size, Color tint)
    {
        if (line.Length == 0) return;
        if (_codepoints.Length < line.Length) _codepoints = new int[line.Length * 2];
        // One code point per char, matching the char-by-char advances used for measuring.
        for (var k = 0; k < line.Length; k++) _codepoints[k] = line[k];
        fixed (int* codepoints = _codepoints)
            Raylib.DrawTextCodepoints(font.Font, codepoints, line.Length, at, size, font.Spacing(size), tint);
    }

    /// <summary>The debug overlay: the last frame's time in the top-left corner.</summary>
    public void DrawFrameTime(float milliseconds)
    {
        // For 16.7 n is 4, and the three characters of the unit follow, giving the n + 3 drawn
        // below.
        milliseconds.TryFormat(_overlay, out var n, "F1");
        " ms".AsSpan().CopyTo(_overlay.AsSpan(n));
        Raylib.DrawRectangle(0, 0, 96, 22, KeyHintBack);
        DrawLine(fonts.Get(OverlaySize), _overlay.AsSpan(0, n + 3), new Vector2(6, 3), OverlaySize, Color.Yellow);
    }

    // The plate hugs the lines, padded, whatever the size of the text's rectangle.
    private void DrawBacking(Rect box, TextAnchor anchor, float lineHeight, Color tint, float scale)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < _lines.Count; i++)
        {
            var origin = TextLayout.LineOrigin(box, anchor, i, _lines.Count, _lines[i].Width, lineHeight);
            min = Vector2.Min(min, origin);
            max = Vector2.Max(max, origin + new Vector2(_lines[i].Width, lineHeight));
        }
        // Without lines the corners still hold their extreme start values, so there is no plate to
        // size.
        if (_lines.Count == 0) return;
        // Padding goes on both sides: lines spanning 100 by 20 get a plate of 128 by 32.
        var plate = new Rect(min.X - BackingPad.X, min.Y - BackingPad.Y, max.X - min.X + 2 * BackingPad.X, max.Y - min.Y + 2 * BackingPad.Y);
        Raylib.DrawRectangleRec(Scaled(plate, scale), tint);
    }

    private static void DrawFocus(Rect button, float scale)
    {
        // Raylib draws the outline inward from the rectangle, so growing it by the line width on
        // each side leaves the button's face uncovered.
        var ring = new Rect(button.X - FocusWidth, button.Y - FocusWidth, button.Width + 2 * FocusWidth, button.Height + 2 * FocusWidth);
        Raylib.DrawRectangleLinesEx(Scaled(ring, scale), FocusWidth * scale, FocusRing);
    }

    private void DrawKeyHint(string caption, Rect button, float scale)
    {
        // Starts with 8 units of margin, which centring the caption splits into 4 on each side.
        var width = 8f;
        foreach (var c in caption) width += fonts.Advance(c, KeyHintSize);
        // Sits 4 units inside the button's top-right corner and widens to the left with longer
        // captions.
        var hint = new Rect(button.XMax - width - 4, button.Y + 4, width, fonts.LineHeight(KeyHintSize) + 2);
        Raylib.DrawRectangleRec(Scaled(hint, scale), KeyHintBack);
        DrawText(caption, hint, KeyHintSize, EngineColor.White, TextAnchor.MiddleCenter, wrap: false, caret: false, scale);
    }

    private static Rectangle Scaled(Rect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    private static Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Clamps first so the cast cannot overflow; adding a half rounds to nearest, so 0.5 becomes
    /// 128.
    /// </summary>
    private static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
