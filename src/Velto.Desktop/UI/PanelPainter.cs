using Raylib_cs;

namespace Velto.Desktop.UI;

/// <summary>
/// Gives edged panels and buttons depth instead of a flat box: a soft shadow under panels, a fill that is a
/// shade lighter at the top than at the bottom, a lit top edge, a thin accent edge and, on panels, bright
/// corner brackets. The shades move the fill by a few percent only, so every text keeps its contrast.
/// </summary>
internal static class PanelPainter
{
    private const float ShadowDrop = 6f;
    private const float BracketLength = 18f;
    private const float BracketWidth = 3f;
    private const float EdgeWidth = 1.5f;

    /// <summary>A panel's shadow, drawn before whatever lies on it.</summary>
    public static void Shadow(Rectangle box, Color fill, float scale)
    {
        var drop = ShadowDrop * scale;
        var shadow = new Rectangle(box.X - drop * 0.3f, box.Y + drop, box.Width + drop * 0.6f, box.Height);
        Raylib.DrawRectangleRec(shadow, new Color((byte)0, (byte)0, (byte)0, (byte)(fill.A * 0.45f)));
    }

    /// <summary>The fill, lighter at the top, and the lit top edge.</summary>
    public static void Fill(Rectangle box, Color fill, float scale)
    {
        Raylib.DrawRectangleGradientV((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height), Shade(fill, 1.18f, 6), Shade(fill, 0.82f, 0));
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, MathF.Max(1f, scale)), Shade(fill, 1.5f, 28));
    }

    /// <summary>The accent edge; panels (not buttons) also get brackets on their corners.</summary>
    public static void Edge(Rectangle box, Color edge, float scale, bool brackets)
    {
        Raylib.DrawRectangleLinesEx(box, EdgeWidth * scale, edge with { A = (byte)(edge.A * 0.6f) });
        if (!brackets) return;
        var length = MathF.Min(BracketLength * scale, MathF.Min(box.Width, box.Height) / 4f);
        var width = BracketWidth * scale;
        var (left, top, right, bottom) = (box.X, box.Y, box.X + box.Width, box.Y + box.Height);
        Corner(left, top, length, width, 1, 1, edge);
        Corner(right, top, length, width, -1, 1, edge);
        Corner(left, bottom, length, width, 1, -1, edge);
        Corner(right, bottom, length, width, -1, -1, edge);
    }

    // An L of two bars from the corner along both sides, inward.
    private static void Corner(float x, float y, float length, float width, int dx, int dy, Color colour)
    {
        Raylib.DrawRectangleRec(new Rectangle(dx > 0 ? x : x - length, dy > 0 ? y : y - width, length, width), colour);
        Raylib.DrawRectangleRec(new Rectangle(dx > 0 ? x : x - width, dy > 0 ? y : y - length, width, length), colour);
    }

    private static Color Shade(Color c, float factor, int lift) => new(
        (byte)Math.Clamp(c.R * factor + lift, 0f, 255f), (byte)Math.Clamp(c.G * factor + lift, 0f, 255f),
        (byte)Math.Clamp(c.B * factor + lift, 0f, 255f), c.A);
}
