namespace Velto.Engine.UI;

/// <summary>The immediate-mode layer that OnGui draws with, in top-left screen coordinates.</summary>
public sealed class Gui
{
    internal void BeginFrame() { }
}
