namespace Velto.Desktop.Render3D;

/// <summary>Draws the 3D part of a frame: cameras, meshes, beams, particles, the backdrop.</summary>
internal sealed class SceneDrawer : IDisposable
{
    /// <summary>Draws the active scene's 3D content into the current target, from its main camera.</summary>
    public void Draw3D(Engine.Game game) { }

    public void Dispose() { }
}
