namespace Velto.Engine;

/// <summary>Draws a game's frame; the desktop backend is one, the headless host has none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the 3D scene and the screen UI; calls <see cref="Game.RunGui"/> for the immediate layer.</summary>
    void Render(Game game);
}
