using Velto.Engine.Maths;
using Velto.Engine.Scene;

namespace Velto.Engine.UI;

/// <summary>A visible screen element: a colour, a rectangle and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The element's own colour; a button's tint multiplies it when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this element (and reaches its object or the nearest handler above).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle transform; the object must carry one.</summary>
    public RectTransform RectTransform => _rect ??= Object.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Object.Name}' needs a RectTransform for its {GetType().Name}; add one before the {GetType().Name}.");

    /// <summary>The colour to draw: <see cref="Color"/> times the tint of the control that shows through it.</summary>
    public Color DrawColor => TintedBy is { IsActiveAndEnabled: true } control ? Color * control.CurrentTint : Color;

    internal Selectable? TintedBy { get; set; }
}
