using System.Numerics;
using Velto.Engine.Input;

namespace Velto.Engine.UI;

/// <summary>
/// Menus without a mouse: the arrows (those no button of the screen carries), Tab and the gamepad's pad or stick move
/// the focus among the topmost menu's buttons; Enter or A presses the focused one, Esc or B its back button.
/// A key it acts on is taken for the frame, so a button carrying that key does not click as well.
/// </summary>
internal sealed class UiNavigation
{
    private readonly List<Selectable> _buttons = new();
    private Key _tookKey;
    private PadButton _tookPad;

    /// <summary>True once the focus was moved by keys or pad, until the mouse goes down: the focus ring shows.</summary>
    public bool ShowsFocus { get; private set; }

    /// <summary>Whether navigation acted on this key this frame.</summary>
    public bool Took(Key key) => key != Key.None && key == _tookKey;

    /// <summary>Whether navigation acted on this gamepad button this frame.</summary>
    public bool Took(PadButton button) => button != PadButton.None && button == _tookPad;

    // While an input field has the keys (typing), only Tab works, moving on from it.
    internal void Step(UiSystem ui, InputState input, List<Graphic> graphics, List<Canvas> canvases, bool typing)
    {
        _tookKey = Key.None;
        _tookPad = PadButton.None;
        if (input.MouseDown) ShowsFocus = false;
        if (ui.Focused is { } f && (!f.IsAlive || !f.IsActiveAndEnabled)) ui.Focused = null;
        var (way, wayKey, wayPad) = Way(input);
        var tab = input.GetKeyDown(Key.Tab);
        var press = input.GetKeyDown(Key.Enter) ? Key.Enter : Key.None;
        var padPress = input.GetPadButtonDown(PadButton.A);
        var back = input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B);
        if (typing) (way, press, padPress, back) = (Vector2.Zero, Key.None, false, false);
        if (way == Vector2.Zero && !tab && press == Key.None && !padPress && !back) return;
        var menu = TopMenu(ui, canvases);
        if (menu is null) return;
        Collect(ui, graphics);
        if (back) Back(menu, input);
        else if (tab) Move(ui, Reading(ui.Focused, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1), Key.Tab, PadButton.None);
        else if (way != Vector2.Zero && !Carried(ui, wayKey, menu)) Move(ui, ui.Focused is { } from && _buttons.Contains(from) ? Toward(from, way) : First(), wayKey, wayPad);
        else if (padPress || (press != Key.None && ShowsFocus)) Press(ui, padPress);
    }

    // The topmost shown canvas that is a menu; under a modal canvas, only that canvas.
    private static Canvas? TopMenu(UiSystem ui, List<Canvas> canvases)
    {
        if (ui.ModalCanvas is { } modal) return modal.Navigable ? modal : null;
        for (var i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].Navigable) return canvases[i];
        return null;
    }

    private static (Vector2 Way, Key Key, PadButton Pad) Way(InputState input)
    {
        if (input.GetKeyDown(Key.Up)) return (Vector2.UnitY, Key.Up, PadButton.None);
        if (input.GetKeyDown(Key.Down)) return (-Vector2.UnitY, Key.Down, PadButton.None);
        if (input.GetKeyDown(Key.Left)) return (-Vector2.UnitX, Key.Left, PadButton.None);
        if (input.GetKeyDown(Key.Right)) return (Vector2.UnitX, Key.Right, PadButton.None);
        if (input.GetPadButtonDown(PadButton.Up)) return (Vector2.UnitY, Key.None, PadButton.Up);
        if (input.GetPadButtonDown(PadButton.Down)) return (-Vector2.UnitY, Key.None, PadButton.Down);
        if (input.GetPadButtonDown(PadButton.Left)) return (-Vector2.UnitX, Key.None, PadButton.Left);
        if (input.GetPadButtonDown(PadButton.Right)) return (Vector2.UnitX, Key.None, PadButton.Right);
        var flick = input.StickFlick;
        if (flick.Y != 0f) return (new Vector2(0f, flick.Y), Key.None, PadButton.None);
        return flick.X != 0f ? (new Vector2(flick.X, 0f), Key.None, PadButton.None) : (Vector2.Zero, Key.None, PadButton.None);
    }

    // The shown, working buttons and input fields of navigable canvases that may take keys now, in drawing
    // order. A field the focus moves to takes the typing until Enter ends the edit.
    private void Collect(UiSystem ui, List<Graphic> graphics)
    {
        _buttons.Clear();
        foreach (var g in graphics)
            if (g.Object.GetComponent<Selectable>() is { Interactable: true, IsActiveAndEnabled: true } b and (Button or InputField)
                && b.TargetGraphic == g && InMenu(g) && ui.UnderModal(b.Object))
                _buttons.Add(b);
    }

    private static bool InMenu(Graphic g)
    {
        for (var o = g.Object; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } canvas) return canvas.Navigable;
        return false;
    }

    // An arrow that a button of the screen carries is that button's (the carousel's Previous and Next), even
    // while the button is hidden at the end of its row: the arrow never turns into a focus move halfway.
    private static bool Carried(UiSystem ui, Key key, Canvas menu)
    {
        if (key == Key.None) return false;
        var buttons = menu.Scene!.AllOfType(typeof(Button));
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i] is Button { Interactable: true } b && b.Key == key && ui.UnderModal(b.Object)) return true;
        return false;
    }

    private void Back(Canvas menu, InputState input)
    {
        var escape = input.GetKeyDown(Key.Escape);
        var target = menu.Back is { Interactable: true, IsActiveAndEnabled: true } back ? back : null;
        if (target is null && !escape)
            foreach (var b in _buttons)
                if (b is Button { Key: Key.Escape } leave) target = leave;
        // A back button carrying Esc clicks by its own key.
        if (target is null || (escape && target.Key == Key.Escape)) return;
        Take(escape ? Key.Escape : Key.None, escape ? PadButton.None : PadButton.B);
        target.Click();
    }

    private void Press(UiSystem ui, bool pad)
    {
        if (ui.Focused is not Button focused || !_buttons.Contains(focused))
        {
            if (ui.Focused is InputField) return;
            if (pad) Move(ui, First(), Key.None, PadButton.A);
            return;
        }
        Take(pad ? Key.None : Key.Enter, pad ? PadButton.A : PadButton.None);
        focused.Click();
    }

    private void Move(UiSystem ui, Selectable? to, Key key, PadButton pad)
    {
        if (to is null) return;
        Take(key, pad);
        ui.Focused = to;
        ShowsFocus = true;
    }

    private void Take(Key key, PadButton pad)
    {
        _tookKey = key;
        _tookPad = pad;
    }

    // Reading order: rows from the top, each from the left.
    private Selectable? First()
    {
        Selectable? best = null;
        foreach (var b in _buttons)
            if (best is null || Before(b, best)) best = b;
        return best;
    }

    private Selectable? Reading(Selectable? from, int step)
    {
        if (_buttons.Count == 0) return null;
        _buttons.Sort((a, b) => a == b ? 0 : Before(a, b) ? -1 : 1);
        var at = from is null ? -1 : _buttons.IndexOf(from);
        if (at < 0) return step > 0 ? _buttons[0] : _buttons[^1];
        return _buttons[(at + step + _buttons.Count) % _buttons.Count];
    }

    private static bool Before(Selectable a, Selectable b)
    {
        var ra = a.TargetGraphic!.RectTransform.Rect;
        var rb = b.TargetGraphic!.RectTransform.Rect;
        // Buttons whose tops lie within a few pixels share a row.
        if (MathF.Abs(ra.YMax - rb.YMax) > 8f) return ra.YMax > rb.YMax;
        return ra.X < rb.X;
    }

    // The nearest button that way, straying sideways costing twice as much as going ahead.
    private Selectable? Toward(Selectable from, Vector2 way)
    {
        var at = from.TargetGraphic!.RectTransform.Rect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == from) continue;
            var d = b.TargetGraphic!.RectTransform.Rect.Center - at;
            var ahead = Vector2.Dot(d, way);
            if (ahead <= 1f) continue;
            var score = ahead + 2f * MathF.Abs(d.X * way.Y - d.Y * way.X);
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best ?? from;
    }
}
