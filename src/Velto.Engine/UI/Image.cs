using Velto.Engine.Maths;
using Velto.Engine.Render;

namespace Velto.Engine.UI;

/// <summary>A filled rectangle: a flat colour, or a texture tinted by the colour, filled from the left up to <see cref="FillAmount"/>.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>A thin line round the edge (a panel's or button's accent); clear for none.</summary>
    public Color EdgeColor { get; set; } = Color.Clear;

    /// <summary>The picture; null draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>A camera's picture shown instead of <see cref="Texture"/>, tinted by the colour (a reel, a preview); nothing until a camera has drawn it.</summary>
    public RenderTarget? Picture { get; set; }

    /// <summary>How much of the width is drawn, from the left edge: 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle that is drawn.</summary>
    public Rect FilledRect
    {
        get
        {
            var r = RectTransform.Rect;
            return r with { Width = r.Width * _fill };
        }
    }
}
