using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.ship;

/// <summary>Shows the minimap camera's picture in the top-left corner of the screen.</summary>
public sealed class GUIManager : Behaviour
{
    public RenderTarget? MiniMapTexture;
    // Scene data kept for the minimap's look; the picture is drawn as the camera rendered it.
    public Material? MiniMapMaterial;

    protected override void OnGui(Gui gui)
    {
        if (MiniMapTexture is null) return;
        gui.DrawTexture(PlaceOn(Screen), MiniMapTexture);
    }

    /// <summary>Where the minimap shows on a screen, counted from the top-left corner.</summary>
    public static Rect PlaceOn(Engine.Platform.Screen screen) =>
        new(0.03f * screen.Width, 0.05f * screen.Height, 0.18f * screen.Width, 0.28f * screen.Height);
}
