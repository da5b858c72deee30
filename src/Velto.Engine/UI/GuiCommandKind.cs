namespace Velto.Engine.UI;

/// <summary>A label, a picture, or a camera's render target.</summary>
public enum GuiCommandKind { Label, Texture, RenderTarget }
