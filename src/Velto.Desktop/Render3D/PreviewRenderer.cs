using Raylib_cs;
using Velto.Engine;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>Draws a game's frame for the render preview: the 3D scene and the minimap picture in its corner.</summary>
internal sealed class PreviewRenderer(SceneDrawer drawer, RenderTarget? miniMap) : IFrameRenderer
{
    public void Render(Game game)
    {
        Raylib.BeginDrawing();
        DrawFrame(game);
        Raylib.EndDrawing();
    }

    /// <summary>The frame's content, into whatever target is current.</summary>
    public void DrawFrame(Game game)
    {
        drawer.Draw3D(game);
        if (miniMap is not null)
        {
            var w = game.Screen.Width;
            var h = game.Screen.Height;
            // Where the minimap sits in the game: 3 % in, 5 % down, 18 % by 28 % of the screen.
            drawer.DrawPicture(miniMap, new Rectangle(0.03f * w, 0.05f * h, 0.18f * w, 0.28f * h));
        }
        game.RunGui();
    }
}
