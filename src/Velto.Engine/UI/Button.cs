using Velto.Engine.Input;

namespace Velto.Engine.UI;

/// <summary>
/// A push button: clicks when a pointer goes down and up on it, or when its keyboard key is pressed. The key
/// is shown on the button; keys typed into a focused input field do not click (function keys, which type
/// nothing, still do), nor do keys while a modal canvas
/// that the button is not under is shown. A scene's pause or back button takes <see cref="Key.Escape"/>.
/// A gamepad button may click it too; on a menu the arrows, Tab or the pad move the focus and Enter or A
/// presses the focused button.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Called in order on every click.</summary>
    public List<Action> OnClickListeners { get; } = new();

    /// <summary>The key that also clicks the button, shown on it; <see cref="Key.None"/> for none.</summary>
    public Key Key { get; set; }

    /// <summary>The gamepad button that also clicks it; <see cref="PadButton.None"/> for none.</summary>
    public PadButton Pad { get; set; }

    /// <summary>Clicks the button as the player would: nothing happens unless it is interactable and shown.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (var i = 0; i < OnClickListeners.Count; i++) OnClickListeners[i]();
    }

    /// <summary>Clicks when the button's key went down and the button may take keys.</summary>
    protected internal override void OnFrame()
    {
        var ui = Game.Ui;
        var struck = (Key != Key.None && Input.GetKeyDown(Key) && !ui.Navigation.Took(Key))
            || (Pad != PadButton.None && Input.GetPadButtonDown(Pad) && !ui.Navigation.Took(Pad));
        if (struck && ui.TakesKeys(Object, Key)) Click();
    }

    /// <summary>A pointer click clicks the button.</summary>
    protected internal override void OnClick(PointerEvent e) => Click();
}
