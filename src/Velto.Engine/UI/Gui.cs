using Velto.Engine.Render;

namespace Velto.Engine.UI;

/// <summary>
/// The immediate-mode layer that OnGui draws with: labels and pictures in rectangles given in top-left
/// screen coordinates (y down). Each frame's calls are kept as <see cref="Commands"/> for the backend to draw
/// and for tests to read.
/// </summary>
public sealed class Gui
{
    private readonly List<GuiCommand> _commands = new();

    /// <summary>This frame's calls, in the order they were made.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Draws text in a rectangle (top-left origin) with a style's size, colour, anchor and wrap.</summary>
    public void Label(Rect rect, string text, GuiStyle style) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text, style, null));

    /// <summary>Draws text in a rectangle (top-left origin) with the default style.</summary>
    public void Label(Rect rect, string text) => Label(rect, text, GuiStyle.Default);

    /// <summary>Draws a texture stretched over a rectangle (top-left origin).</summary>
    public void DrawTexture(Rect rect, Texture texture) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Texture, rect, "", GuiStyle.Default, texture));

    /// <summary>Draws what a camera rendered into a target (the minimap) stretched over a rectangle (top-left origin).</summary>
    public void DrawTexture(Rect rect, RenderTarget target) =>
        _commands.Add(new GuiCommand(GuiCommandKind.RenderTarget, rect, "", GuiStyle.Default, null, target));

    internal void BeginFrame() => _commands.Clear();
}
