using Velto.Engine.Render;

namespace Velto.Engine.UI;

/// <summary>What one Gui call asked to draw this frame, in top-left screen coordinates.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, GuiStyle Style, Texture? Texture,
    RenderTarget? Target = null);
