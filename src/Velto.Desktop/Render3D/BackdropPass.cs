using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;
using RlMaterial = Raylib_cs.Material;

namespace Velto.Desktop.Render3D;

/// <summary>
/// Draws the star field and planets round the camera, near the far end of its view and without depth, so
/// everything else draws over them and they never come nearer however far the ship flies.
/// </summary>
internal sealed class BackdropPass(MeshCache meshes, MeshPass lit) : IDisposable
{
    private RlMaterial _unlit = Raylib.LoadMaterialDefault();

    public void Draw(Backdrop backdrop, Camera camera)
    {
        var eye = camera.Transform.Position;
        var far = camera.Far;
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        if (backdrop.Stars is { } stars)
        {
            var place = Matrix4x4.CreateScale(far * 0.8f) * Matrix4x4.CreateTranslation(eye);
            Raylib.DrawMesh(meshes.Get(stars), _unlit, RaylibFrame.Model(place));
        }
        if (backdrop.PlanetMesh is { } sphere)
            foreach (var planet in backdrop.Planets)
            {
                var distance = far * 0.6f;
                var radius = distance * MathF.Tan(planet.AngularSize * 0.5f * MathF.PI / 180f);
                var place = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye + Vector3.Normalize(planet.Direction) * distance);
                lit.Draw(sphere, place, planet.Colour, planet.Glow);
            }
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    public unsafe void Dispose() => Raylib.MemFree(_unlit.Maps);
}
