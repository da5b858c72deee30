using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;
using RlMaterial = Raylib_cs.Material;

namespace Velto.Desktop.Render3D;

/// <summary>
/// Draws the sky, star field, star and planets round the camera, near the far end of its view and without
/// depth, so everything else draws over them and they never come nearer however far the ship flies. The sky
/// is one mesh whose colours were painted once; nothing of it is worked out per frame.
/// </summary>
internal sealed class BackdropPass(MeshCache meshes, MeshPass lit, TextureCache textures) : IDisposable
{
    private RlMaterial _unlit = Raylib.LoadMaterialDefault();

    public void Draw(Backdrop backdrop, Camera camera)
    {
        var eye = camera.Transform.Position;
        var far = camera.Far;
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        if (backdrop.Sky is { } sky) DrawSky(sky, eye, far);
        if (backdrop.Stars is { } stars)
        {
            var place = Matrix4x4.CreateScale(far * 0.8f) * Matrix4x4.CreateTranslation(eye);
            Raylib.DrawMesh(meshes.Get(stars), _unlit, RaylibFrame.Model(place));
        }
        if (backdrop is { Star: { } star, StarPicture: { } glow }) DrawStar(star, glow, camera, far);
        if (backdrop.PlanetMesh is { } sphere)
            foreach (var planet in backdrop.Planets)
            {
                var distance = far * 0.6f;
                var radius = distance * MathF.Tan(planet.AngularSize * 0.5f * MathF.PI / 180f);
                var place = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye + Vector3.Normalize(planet.Direction) * distance);
                lit.Draw(sphere, place, planet.Colour, planet.Glow, planet.Surface);
            }
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private void DrawSky(Engine.Render.Mesh sky, Vector3 eye, float far)
    {
        var place = Matrix4x4.CreateScale(far * 0.9f) * Matrix4x4.CreateTranslation(eye);
        // Nothing lies under the sky: written without blending, which spares reading every pixel back.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.DrawMesh(meshes.Get(sky), _unlit, RaylibFrame.Model(place));
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    // A hot core and a wide soft halo, added to what is behind.
    private void DrawStar(StarLight star, Engine.Render.Texture glow, Camera camera, float far)
    {
        var distance = far * 0.7f;
        var centre = camera.Transform.Position + Vector3.Normalize(star.Direction) * distance;
        var radius = distance * MathF.Tan(star.AngularSize * 0.5f * MathF.PI / 180f);
        var colour = new Vector4(star.Colour, 1f);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(textures.Get(glow).Id);
        Rlgl.Begin(DrawMode.Quads);
        Billboard(centre, radius * 7f, colour * new Vector4(0.35f, 0.3f, 0.25f, 1f), camera);
        Billboard(centre, radius * 2.2f, colour, camera);
        Billboard(centre, radius, Vector4.One, camera);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private static void Billboard(Vector3 centre, float radius, Vector4 colour, Camera camera)
    {
        var r = camera.Transform.Right * radius;
        var u = camera.Transform.Up * radius;
        RaylibFrame.Quad(centre - r + u, centre - r - u, centre + r - u, centre + r + u, Colours.ToRaylib(colour));
    }

    public unsafe void Dispose() => Raylib.MemFree(_unlit.Maps);
}
