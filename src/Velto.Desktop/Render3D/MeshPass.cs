using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;
using EngineMesh = Velto.Engine.Render.Mesh;
using RlMaterial = Raylib_cs.Material;
using Texture = Velto.Engine.Render.Texture;
using Material = Velto.Engine.Render.Material;

namespace Velto.Desktop.Render3D;

/// <summary>
/// Draws the scene's mesh renderers lit, one instanced draw per mesh and material: solid ones first, then
/// see-through ones without writing depth. Renderers outside the view are left out; those a couple of
/// pixels across (a fleet on the minimap) are drawn as dots of their mesh's colour, which look the same
/// at that size and cost no vertices. Those up to <see cref="PlainPixels"/> across take the shader's plain
/// path, without plates, panel lines and highlight, which at that size would be lost between pixels anyway.
/// </summary>
internal sealed class MeshPass : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly Dictionary<(EngineMesh, Material, bool), MeshBatch> _batches = new();
    private readonly List<MeshBatch> _inView = new();
    private const float DotPixels = 2.5f;

    /// <summary>Renderers at most this many pixels in radius are shaded plainly.</summary>
    public const float PlainPixels = 12f;
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private readonly List<(Vector3 Centre, float Radius, Color Colour)> _dots = new();
    private readonly Dictionary<EngineMesh, (int Version, Vector4 Colour)> _meshColours = new(ReferenceEqualityComparer.Instance);
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly Texture2D _white;
    private RlMaterial _material;
    private Vector3 _emission = new(float.NaN);
    private bool _shell;
    private bool _plain;
    private Vector3 _toStar = LitShader.DefaultToStar;
    private Vector3 _starColour = LitShader.DefaultStarColour;

    public MeshPass(MeshCache meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        // Read before any draw replaces it: the default material's own texture, put back for
        // meshes that have none.
        _white = MaterialTexture;
    }

    /// <summary>Draw calls of the last frame, over every camera.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Takes this frame's renderers from the scene.</summary>
    public void Gather(Engine.Scene.Scene scene)
    {
        _renderers.Clear();
        scene.FindAll(_renderers);
        // Reset here and not in Draw, so that the count adds up over all cameras of a frame.
        DrawCalls = 0;
    }

    public void Draw(in ViewFrustum view)
    {
        _shader.SetEye(view.Eye);
        _shader.SetTime((float)Raylib.GetTime());
        Batch(view);
        foreach (var batch in _inView)
            if (IsSolid(batch.Material)) Draw(batch);
        DrawDots(view);
        Rlgl.DisableDepthMask();
        foreach (var batch in _inView)
            if (!IsSolid(batch.Material)) Draw(batch);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws one mesh lit at a placement, with a colour, glow and picture of its own (the backdrop's planets).</summary>
    public void Draw(EngineMesh mesh, Matrix4x4 localToWorld, Vector4 colour, Vector3 emission, Texture? texture)
    {
        _single[0] = RaylibFrame.Model(localToWorld);
        if (_plain) _shader.SetPlain(_plain = false);
        Draw(mesh, _single, 1, colour, emission, texture, doubleSided: false);
    }

    /// <summary>Lights what follows from the scene's star, or from the fixed sun without one.</summary>
    public void LightFrom(StarLight? star)
    {
        var (direction, colour) = star is { } s ? (s.Direction, s.Colour) : (LitShader.DefaultToStar, LitShader.DefaultStarColour);
        if (direction == _toStar && colour == _starColour) return;
        (_toStar, _starColour) = (direction, colour);
        _shader.SetStar(direction, colour);
    }

    private void Batch(in ViewFrustum view)
    {
        foreach (var batch in _inView) batch.Clear();
        _inView.Clear();
        _dots.Clear();
        foreach (var r in _renderers)
        {
            if (!r.IsVisible || !view.DrawsLayer(r.Object.Layer)) continue;
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(mesh.BoundsCentre, m);
            var radius = mesh.BoundsRadius * LargestScale(m);
            if (!view.Sees(centre, radius, out var pixels)) continue;
            if (pixels < DotPixels && IsSolid(r.Material!))
            {
                _dots.Add((centre, radius * 0.6f, Colours.ToRaylib(ColourOf(mesh) * r.Material!.Colour)));
                continue;
            }
            var key = (mesh, r.Material!, pixels <= PlainPixels);
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new MeshBatch(mesh, r.Material!, key.Item3);
            if (batch.Count == 0) _inView.Add(batch);
            batch.Add(RaylibFrame.Model(m));
        }
    }

    private void DrawDots(in ViewFrustum view)
    {
        if (_dots.Count == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (centre, radius, colour) in _dots)
        {
            var r = view.Right * radius;
            var u = view.Up * radius;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            foreach (var corner in (ReadOnlySpan<Vector3>)[centre - r - u, centre + r - u, centre + r + u, centre - r + u])
            {
                var p = RaylibFrame.Point(corner);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The mean of the mesh's vertex colours: what it looks like from far away.
    private Vector4 ColourOf(EngineMesh mesh)
    {
        if (_meshColours.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return known.Colour;
        var colour = Vector4.One;
        // Without vertex colours the mesh counts as white, as in its upload; half red and half
        // blue vertices give (0.5, 0, 0.5, 1).
        if (mesh.Colours is { Length: > 0 } colours)
        {
            var sum = Vector4.Zero;
            foreach (var c in colours) sum += c;
            colour = sum / colours.Length;
        }
        _meshColours[mesh] = (mesh.Version, colour);
        return colour;
    }

    private void Draw(MeshBatch batch)
    {
        var m = batch.Material;
        if (m.Shell != _shell) _shader.SetShell(_shell = m.Shell);
        if (batch.Plain != _plain) _shader.SetPlain(_plain = batch.Plain);
        Draw(batch.Mesh, batch.Placements, batch.Count, m.Colour, m.Emission, m.Texture, m.DoubleSided);
        if (_shell) _shader.SetShell(_shell = false);
    }

    private void Draw(EngineMesh mesh, Matrix4x4[] placements, int count, Vector4 colour, Vector3 emission, Texture? texture, bool doubleSided)
    {
        MaterialColour = Colours.ToRaylib(colour);
        MaterialTexture = texture is null ? _white : _textures.Get(texture);
        // The shader keeps its last emission, so only a change is sent; this holds while nothing
        // else calls SetEmission on it.
        if (emission != _emission)
        {
            _emission = emission;
            _shader.SetEmission(emission);
        }
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(_meshes.Get(mesh), _material, placements, count);
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>
    /// Only the material's own alpha decides, not vertex colours or texture. From 0.999 up it
    /// becomes byte 255: 0.999 * 255 + 0.5 is 255.2, cut to 255.
    /// </summary>
    private static bool IsSolid(Material m) => m.Colour.W >= 0.999f;

    /// <summary>
    /// Rows hold the images of the local axes; squared lengths are compared so that one root is
    /// enough.
    /// </summary>
    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private unsafe Color MaterialColour
    {
        set => _material.Maps[(int)MaterialMapIndex.Albedo].Color = value;
    }

    private unsafe Texture2D MaterialTexture
    {
        get => _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        set => _material.Maps[(int)MaterialMapIndex.Albedo].Texture = value;
    }

    public unsafe void Dispose()
    {
        // The default material's maps are ours; its shader is the lit one, unloaded with it.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
    }
}
