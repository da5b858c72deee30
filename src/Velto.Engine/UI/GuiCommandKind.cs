namespace Velto.Engine.UI;

/// <summary>A label, a picture, or a camera's render target.</summary>
public enum GuiCommandKind
{
    /// <summary>Text in a rectangle.</summary>
    Label,

    /// <summary>A texture stretched over a rectangle.</summary>
    Texture,

    /// <summary>A camera's render target stretched over a rectangle.</summary>
    RenderTarget,
}
