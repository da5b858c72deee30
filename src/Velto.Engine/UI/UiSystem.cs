namespace Velto.Engine.UI;

/// <summary>Delivers pointer events to the screen elements of a scene.</summary>
internal static class UiSystem
{
    internal static void DispatchPointerEvents(Scene.Scene scene) { }
}
