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
        var w = Screen.Width;
        var h = Screen.Height;
        gui.DrawTexture(new Rect(0.03f * w, 0.05f * h, 0.18f * w, 0.28f * h), MiniMapTexture);
    }
}
