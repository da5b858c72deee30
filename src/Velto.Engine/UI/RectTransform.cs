using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.UI;

/// <summary>
/// Where a screen element sits: anchors (fractions of the parent's rectangle, or of the screen at the top),
/// a pivot (a fraction of its own size), an offset of the pivot from its anchors and a size beyond what the
/// anchors span. Screen pixels, origin at the bottom-left; everything follows the screen's size.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>The parent fraction of the lower-left anchor.</summary>
    public Vector2 AnchorMin { get; set; } = Half;

    /// <summary>The parent fraction of the upper-right anchor; equal to AnchorMin for a fixed-size element.</summary>
    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point of the element (fractions of its size) that <see cref="Position"/> names.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>The pivot's offset in pixels from the point between the anchors.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Pixels added to the span between the anchors; the whole size for a fixed-size element.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Puts both anchors at one parent fraction (a fixed-size element).</summary>
    public void Anchor(Vector2 at) => (AnchorMin, AnchorMax) = (at, at);

    /// <summary>The element's rectangle on the screen, bottom-left origin.</summary>
    public Rect Rect
    {
        get
        {
            var (min, span) = Layout();
            var size = span + SizeDelta;
            var pivot = min + span * Pivot + AnchoredPosition;
            return new Rect(pivot.X - size.X * Pivot.X, pivot.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's place on the screen in pixels, bottom-left origin; setting it moves the element there.</summary>
    public Vector2 Position
    {
        get
        {
            var (min, span) = Layout();
            return min + span * Pivot + AnchoredPosition;
        }
        set => AnchoredPosition += value - Position;
    }

    /// <summary>The element's size in pixels; setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => Layout().Span + SizeDelta;
        set => SizeDelta += value - Size;
    }

    /// <summary>The parent's rectangle: the nearest screen element above, else the whole screen.</summary>
    public Rect ParentRect
    {
        get
        {
            for (var o = Object.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<RectTransform>() is { } parent) return parent.Rect;
            return new Rect(0f, 0f, Screen.Width, Screen.Height);
        }
    }

    // The anchors' lower-left point and span in screen pixels.
    private (Vector2 Min, Vector2 Span) Layout()
    {
        var parent = ParentRect;
        var lower = parent.Min + AnchorMin * parent.Size;
        return (lower, (AnchorMax - AnchorMin) * parent.Size);
    }
}
