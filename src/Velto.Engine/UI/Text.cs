namespace Velto.Engine.UI;

/// <summary>A text label: its wording (\n breaks lines), font size in pixels, alignment in its rectangle and word wrap.</summary>
public sealed class Text : Graphic
{
    /// <summary>The wording; "\n" starts a new line.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line of text in pixels.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>Where the block of lines sits in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the rectangle's width; without it lines run past the edge.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Pixels a line that wrapping starts is set in by, so that only the text's own lines start at the left edge.</summary>
    public float HangingIndent { get; set; }

    /// <summary>Draws only the lines that fit the rectangle's height (from the top for upper anchors); without it they run past.</summary>
    public bool ClipLines { get; set; }

    /// <summary>A plate drawn just round the lines, so they read over anything behind; clear for none.</summary>
    public Maths.Color Backing { get; set; } = Maths.Color.Clear;

    /// <summary>True while the input field that types into this text is focused and its caret blinks on.</summary>
    public bool ShowsCaret => EditedBy is { IsActiveAndEnabled: true, IsFocused: true } editor && editor.CaretOn;

    internal InputField? EditedBy { get; set; }
}
