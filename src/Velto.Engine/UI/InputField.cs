using Velto.Engine.Input;

namespace Velto.Engine.UI;

/// <summary>
/// A one-line text box: while focused (the pointer went down on it) it takes the typed characters up to
/// <see cref="CharacterLimit"/>, Backspace removes the last one (repeating while held) and Enter ends the edit. The typed text shows in
/// <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private const double CaretBlinkSeconds = 0.53;
    private const double RepeatDelaySeconds = 0.5;
    private const double RepeatSeconds = 0.05;

    private string _text = "";
    private Text? _textComponent;
    private double _nextBackspace;

    /// <summary>The typed text; setting it cuts it to the limit.</summary>
    public string Text
    {
        get => _text;
        set => Apply(value);
    }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Which typed characters the field takes (control characters never); null for any.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    /// <summary>The text element that shows what was typed.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent is not null) _textComponent.EditedBy = null;
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>The text element shown while nothing is typed, such as "Player name".</summary>
    public Text? Placeholder { get; set; }

    /// <summary>Called with the new text after every change.</summary>
    public List<Action<string>> OnValueChanged { get; } = new();

    /// <summary>Called with the text when Enter ends the edit.</summary>
    public List<Action<string>> OnEndEdit { get; } = new();

    /// <summary>Whether the caret is in its visible half of the blink.</summary>
    public bool CaretOn => Clock.RealTime % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;

    /// <summary>Shows the text or the placeholder from the start.</summary>
    protected internal override void OnStart()
    {
        base.OnStart();
        Refresh();
    }

    /// <summary>While focused, takes typed characters, Backspace and Enter.</summary>
    protected internal override void OnFrame()
    {
        if (!IsFocused || !Interactable) return;
        var typed = Input.TypedCharacters;
        var text = _text;
        for (var i = 0; i < typed.Count; i++)
            if (!char.IsControl(typed[i]) && (CharacterFilter?.Invoke(typed[i]) ?? true) && (CharacterLimit <= 0 || text.Length < CharacterLimit)) text += typed[i];
        if (BackspaceDue() && text.Length > 0) text = text[..^1];
        Apply(text);
        if (Input.GetKeyDown(Key.Enter)) EndEdit();
    }

    // A held Backspace deletes once, then again and again after a short pause, in real time.
    private bool BackspaceDue()
    {
        var now = Clock.RealTime;
        if (Input.GetKeyDown(Key.Backspace))
        {
            _nextBackspace = now + RepeatDelaySeconds;
            return true;
        }
        if (!Input.GetKey(Key.Backspace) || now < _nextBackspace - 1e-6) return false;
        _nextBackspace += RepeatSeconds;
        return true;
    }

    private void EndEdit()
    {
        Game.Ui.Focused = null;
        for (var i = 0; i < OnEndEdit.Count; i++) OnEndEdit[i](_text);
    }

    private void Apply(string value)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        Refresh();
        for (var i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i](_text);
    }

    private void Refresh()
    {
        if (_textComponent is not null)
        {
            _textComponent.Value = _text;
            _textComponent.EditedBy = this;
        }
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }
}
