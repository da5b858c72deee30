using Velto.Engine.Maths;
using Velto.Engine.Scene;

namespace Velto.Engine.UI;

/// <summary>
/// A control the player works with the pointer (button, slider, input field). A control that is not
/// interactable gets no pointer events and shows its disabled tint; it still blocks what lies below it.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Graphic? _target;

    /// <summary>Whether the control responds; a non-interactable control gets no pointer events, keys or clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic the tints colour; by default the first graphic on the control's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= Link(Object.GetComponent<Graphic>());
        set => _target = Link(value);
    }

    /// <summary>The tints by state, multiplying the target graphic's colour.</summary>
    public Color NormalColor { get; set; } = Color.White;
    /// <summary>The tint under the mouse.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    /// <summary>The tint while held down.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>The tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Normal, under the mouse, held down, or not interactable.</summary>
    public SelectionState State
    {
        get
        {
            if (!Interactable) return SelectionState.Disabled;
            var ui = Game.Ui;
            if (ui.IsPressed(Object)) return SelectionState.Pressed;
            var focused = ui.Focused == this && ui.Navigation.ShowsFocus;
            return ui.Hovered == Object || focused ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>True while this control has the keyboard focus (the last control the pointer went down on, or moved to by keys).</summary>
    public bool IsFocused => Scene is not null && Game.Ui.Focused == this;

    /// <summary>Takes the keyboard's focus, as a click on it would.</summary>
    public void Focus()
    {
        if (Scene is not null) Game.Ui.Focused = this;
    }

    /// <summary>Gives the keyboard's focus up, if it has it.</summary>
    public void Unfocus()
    {
        if (IsFocused) Game.Ui.Focused = null;
    }

    /// <summary>True while the focus, moved here by keys or the gamepad, should show as a ring.</summary>
    public bool ShowsFocus => IsFocused && Game.Ui.Navigation.ShowsFocus;

    /// <summary>Links the target graphic so that it shows the tints.</summary>
    protected internal override void OnStart() => _ = TargetGraphic;

    /// <summary>When a pointer went down and up on this control without leaving it.</summary>
    protected internal virtual void OnClick(PointerEvent e) { }

    private Graphic? Link(Graphic? graphic)
    {
        if (graphic is not null) graphic.TintedBy = this;
        return graphic;
    }
}
