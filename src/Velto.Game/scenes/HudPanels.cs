using System.Numerics;
using Velto.Engine.Platform;
using Velto.Engine.UI;

namespace Velto.Game.scenes;

/// <summary>
/// The places on a mission screen that the HUD's panels take (bars, timer, boards, buttons, plated texts
/// while they say something, the minimap): the marks drawn over the flight view keep out of them, so that
/// no mark, reticle or edge bar is ever drawn over a panel. Rectangles count from the screen's top.
/// </summary>
public sealed class HudPanels
{
    private const float Step = 12f;
    private readonly List<RectTransform> _panels = new();
    private readonly List<Func<Screen, Rect>> _drawn = new();
    private readonly List<Rect> _shown = new();

    /// <summary>A screen element that counts while it is shown (a text only while it says something).</summary>
    public void Add(RectTransform panel) => _panels.Add(panel);

    /// <summary>A picture drawn in the Gui layer at a place that follows the screen's size (the minimap).</summary>
    public void Add(Func<Screen, Rect> drawn) => _drawn.Add(drawn);

    /// <summary>Whether a rectangle (from the top) overlaps any shown panel.</summary>
    public bool Covers(Rect r, Screen screen) => Hits(r, Gather(screen));

    /// <summary>
    /// Notes where the panels are shown now, for the many marks of one pass to be tested against with
    /// <see cref="CoversLooked"/>: finding a panel's rectangle walks its parents' layout, which costs far more
    /// than the test itself.
    /// </summary>
    public void Look(Screen screen) => Gather(screen);

    /// <summary>Whether a rectangle (from the top) overlaps a panel where the last <see cref="Look"/> found it.</summary>
    public bool CoversLooked(Rect r) => Hits(r, _shown);

    /// <summary>
    /// The nearest place to <paramref name="centre"/> on the way to the screen's middle where a square of
    /// <paramref name="size"/> lies clear of every panel; null when there is none on the way.
    /// </summary>
    public Vector2? Clear(Vector2 centre, float size, Screen screen) => Clear(centre, new Vector2(size), screen);

    /// <summary>
    /// The nearest place to <paramref name="centre"/> on the way to the screen's middle where a rectangle of
    /// <paramref name="size"/> lies clear of every panel; null when there is none on the way.
    /// </summary>
    public Vector2? Clear(Vector2 centre, Vector2 size, Screen screen)
    {
        // The panels' rectangles are found once: each walks its parents' layout, and the way has many steps.
        var shown = Gather(screen);
        var middle = new Vector2(screen.Width / 2f, screen.Height / 2f);
        var way = middle - centre;
        var steps = (int)(way.Length() / Step);
        var unit = steps == 0 ? Vector2.Zero : way / way.Length();
        for (var i = 0; i <= steps; i++)
        {
            var at = centre + unit * (i * Step);
            if (!Hits(new Rect(at.X - size.X / 2f, at.Y - size.Y / 2f, size.X, size.Y), shown)) return at;
        }
        return null;
    }

    /// <summary>A square of <paramref name="size"/> round a point.</summary>
    public static Rect Square(Vector2 at, float size) => new(at.X - size / 2f, at.Y - size / 2f, size, size);

    /// <summary>The shown panels' rectangles (from the top), in a list kept for reuse.</summary>
    private List<Rect> Gather(Screen screen)
    {
        _shown.Clear();
        foreach (var p in _panels)
        {
            if (!Shown(p)) continue;
            var b = p.Rect;
            _shown.Add(new Rect(b.X, screen.Height - b.YMax, b.Width, b.Height));
        }
        foreach (var d in _drawn) _shown.Add(d(screen));
        return _shown;
    }

    private static bool Hits(Rect r, List<Rect> shown)
    {
        foreach (var b in shown)
            if (Overlap(r, b)) return true;
        return false;
    }

    private static bool Shown(RectTransform p)
    {
        // A folded panel (scaled to nothing across, as the chat's) shows nothing.
        if (!p.IsAlive || !p.Object.ActiveInHierarchy || p.Object.Transform.LocalScale.X == 0f) return false;
        return p.Object.GetComponent<Text>() is not { } text || p.Object.GetComponent<Image>() is not null || text.Value.Length > 0;
    }

    /// <summary>Whether two rectangles share any area.</summary>
    public static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
