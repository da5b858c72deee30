using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.scenes;

/// <summary>
/// Puts a screen's floating notice where it covers nothing: each time a notice is shown (wherever its
/// writer puts it, the middle mostly), it moves to the nearest place that lies on the
/// screen and clear of every shown panel, button and label, stays there and goes after a few seconds.
/// </summary>
public sealed class NoticePlacer : Behaviour
{
    public const float ShowSeconds = 3f;
    private const float Step = 8f;
    private const float Aside = 40f;

    // A generous width per character of the font size: the notice's plate is never wider than this says.
    private const float CharWidth = 0.6f;
    private readonly List<RectTransform> _all = new();
    private readonly List<Rect> _obstacles = new();
    private string _shown = "";
    private Vector2 _placed;
    private float _left;

    /// <summary>The plate a text draws, round its words, centred on its place (bottom-left origin).</summary>
    public static Rect Extent(Text text, Vector2 at)
    {
        var lines = 1;
        var longest = 0;
        var run = 0;
        foreach (var c in text.Value)
        {
            if (c == '\n') { lines++; run = 0; continue; }
            longest = Math.Max(longest, ++run);
        }
        var size = new Vector2(longest * text.FontSize * CharWidth + 28f, lines * text.FontSize * 1.25f + 12f);
        return new Rect(at.X - size.X / 2f, at.Y - size.Y / 2f, size.X, size.Y);
    }

    protected override void OnLateFrame()
    {
        if (GetComponent<Text>() is not { } text || GetComponent<RectTransform>() is not { } rect) return;
        var fresh = text.Value.Length > 0 && (text.Value != _shown || rect.Position != _placed);
        if (fresh)
        {
            _shown = text.Value;
            if (GetComponent<Body2D>() is { } body) body.Velocity = Vector2.Zero;
            rect.Position = _placed = FreePlace(text, rect.Position);
            _left = ShowSeconds;
            return;
        }
        if (_left <= 0f || (_left -= Clock.UnscaledDeltaTime) > 0f) return;
        text.Value = _shown = "";
    }

    private Vector2 FreePlace(Text text, Vector2 start)
    {
        Gather();
        // Nearest first: straight down or up from where it was put, then ever farther aside at each height.
        for (var aside = 0f; aside <= Screen.Width / 2f; aside += Aside)
            for (var d = 0f; d <= Screen.Height; d += Step)
                foreach (var at in Around(start, d, aside))
                    if (Free(text, at)) return at;
        return start;
    }

    private static IEnumerable<Vector2> Around(Vector2 start, float down, float aside)
    {
        yield return new Vector2(start.X - aside, start.Y - down);
        if (aside > 0f) yield return new Vector2(start.X + aside, start.Y - down);
        if (down == 0f) yield break;
        yield return new Vector2(start.X - aside, start.Y + down);
        if (aside > 0f) yield return new Vector2(start.X + aside, start.Y + down);
    }

    private bool Free(Text text, Vector2 at)
    {
        var r = Extent(text, at);
        if (r.X < 0f || r.Y < 0f || r.XMax > Screen.Width || r.YMax > Screen.Height) return false;
        foreach (var o in _obstacles)
            if (r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax) return false;
        return true;
    }

    // Every shown element that draws something, but the whole-screen fills and shades and the notice itself.
    private void Gather()
    {
        _all.Clear();
        _obstacles.Clear();
        Scene!.FindAll(_all);
        var screen = Screen.Width * (float)Screen.Height;
        foreach (var e in _all)
        {
            if (e.Object == Object || !Draws(e.Object)) continue;
            var r = e.Rect;
            if (r.Width * r.Height < screen * 0.6f) _obstacles.Add(r);
        }
    }

    /// <summary>Whether a shown element draws a picture or words.</summary>
    public static bool Draws(SceneObject o) =>
        o.ActiveInHierarchy && (o.GetComponent<Image>() is { Color.A: > 0.05f } || o.GetComponent<Text>() is { Value.Length: > 0 });
}
