using System.Globalization;
using UiText = Velto.Engine.UI.Text;

namespace Velto.Game.campaign;

/// <summary>
/// A number shown after a prefix ("Enemies =3"), formatted only when it changes (or its text was changed by
/// someone else), so a steady screen makes no new strings from frame to frame.
/// </summary>
internal struct ShownNumber
{
    private int _value;
    private string? _text;

    public void Show(UiText? label, string prefix, int value)
    {
        if (label is null || (_value == value && ReferenceEquals(label.Value, _text))) return;
        _value = value;
        label.Value = _text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
