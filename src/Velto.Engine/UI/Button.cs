using Velto.Engine.Input;

namespace Velto.Engine.UI;

/// <summary>
/// A push button: clicks when a pointer goes down and up on it, or when its keyboard key is pressed. The key
/// is shown on the button; keys typed into a focused input field do not click, nor do the keys of buttons
/// that a canvas drawn above theirs covers (an advert over the screen). A scene's pause or back button takes
/// <see cref="Key.Escape"/>.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Called in order on every click.</summary>
    public List<Action> OnClickListeners { get; } = new();

    /// <summary>The key that also clicks the button, shown on it; <see cref="Key.None"/> for none.</summary>
    public Key Key { get; set; }

    /// <summary>Clicks the button as the player would: nothing happens unless it is interactable and shown.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (var i = 0; i < OnClickListeners.Count; i++) OnClickListeners[i]();
    }

    protected internal override void OnFrame()
    {
        if (Key != Key.None && !Game.Ui.KeyboardTaken && Input.GetKeyDown(Key) && !IsCovered()) Click();
    }

    private bool IsCovered() => Object.GetComponent<RectTransform>() is { } rect && Game.Ui.IsUnderAnotherCanvas(Object, rect);

    protected internal override void OnClick(PointerEvent e) => Click();
}
