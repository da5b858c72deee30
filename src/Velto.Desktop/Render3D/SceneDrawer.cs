using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>Draws the 3D part of a frame: cameras, meshes, beams, particles, the backdrop.</summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly MeshPass _meshPass;
    private readonly BeamPass _beams = new();
    private readonly ParticlePass _particles;
    private readonly GlowPass _glows;
    private readonly BackdropPass _backdrop;
    private readonly BloomPass _bloom = new();
    private readonly List<Camera> _cameras = new();

    public SceneDrawer(TextureCache textures)
    {
        _textures = textures;
        _meshPass = new MeshPass(_meshes, _textures);
        _particles = new ParticlePass(_textures);
        _glows = new GlowPass(_textures);
        _backdrop = new BackdropPass(_meshes, _meshPass, _textures);
    }

    /// <summary>Mesh uploads so far: a changed mesh is uploaded again, a shared one only once.</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Whether beams, engines and fire glow round themselves in the main view (<see cref="BloomPass"/>).</summary>
    public bool Glow { get; set; } = true;

    /// <summary>Meshes drawn in the last frame, over every camera.</summary>
    public int DrawCalls => _meshPass.DrawCalls;

    /// <summary>
    /// Draws the active scene's 3D content into the current target, from its main camera; cameras with a
    /// render target draw into theirs first. Inside another render target (a screenshot) those pictures keep
    /// the previous frame's content, since Raylib's targets do not nest.
    /// </summary>
    public void Draw3D(Engine.Game game)
    {
        if (game.ActiveScene is not { IsLoaded: true } scene) return;
        _meshPass.Gather(scene);
        _beams.Gather(scene);
        _particles.Gather(scene);
        _glows.Gather(scene);
        var backdrop = Backdrop.Of(scene);
        if (Rlgl.GetActiveFramebuffer() == 0) DrawTargets(scene, backdrop);
        if (Camera.Main(scene) is not { Target: null } main)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        if (Glow) DrawBloom(main);
        DrawView(main, backdrop);
        if (Glow) _bloom.AddOver();
    }

    /// <summary>Draws a target's picture, once a camera has drawn one, into a screen rectangle (top-left coordinates), the right way up.</summary>
    public void DrawPicture(RenderTarget target, Rectangle screen)
    {
        if (!_textures.TryGet(target, out var drawn)) return;
        var picture = drawn.Texture;
        // Render textures are stored bottom row first.
        var source = new Rectangle(0, 0, picture.Width, -picture.Height);
        Raylib.DrawTexturePro(picture, source, screen, Vector2.Zero, 0f, Color.White);
    }

    private void DrawTargets(Engine.Scene.Scene scene, Backdrop? backdrop)
    {
        _cameras.Clear();
        scene.FindAll(_cameras);
        foreach (var camera in _cameras)
        {
            if (camera.Target is not { } target || !camera.IsActiveAndEnabled) continue;
            Raylib.BeginTextureMode(_textures.Get(target));
            DrawView(camera, backdrop);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// The part of a larger picture the main view draws (a screenshot tile): left, right, top and bottom as
    /// fractions of the whole, which has the given aspect. Null draws the whole view.
    /// </summary>
    public (float Left, float Right, float Top, float Bottom, float Aspect)? Tile { get; set; }

    private void DrawView(Camera camera, Backdrop? backdrop)
    {
        Raylib.ClearBackground(Colours.ToRaylib(camera.Background));
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Begin3D(camera);
        _meshPass.LightFrom(backdrop?.Star);
        if (backdrop is not null && camera.DrawsBackdrop) _backdrop.Draw(backdrop, camera);
        _meshPass.Draw(new ViewFrustum(camera));
        DrawShining(camera, camera.Target?.Height ?? camera.Screen.Height, glowOnly: false);
        Raylib.EndMode3D();
    }

    private void Begin3D(Camera camera)
    {
        var t = camera.Transform;
        Raylib.BeginMode3D(RaylibFrame.Camera(t.Position, t.Rotation, camera.FieldOfView));
        if (Tile is { } tile && camera.Target is null) NarrowTo(tile, camera);
    }

    // Beams, engine glows and particles over the solid scene, sized for a picture of the given height; for
    // the glow, only what shines.
    private void DrawShining(Camera camera, int height, bool glowOnly)
    {
        var t = camera.Transform;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        _beams.Draw(t.Position, camera.Far, 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / MathF.Max(1, height), (float)Raylib.GetTime(), sparks: !glowOnly);
        _glows.Draw(t.Right, t.Up);
        Raylib.EndBlendMode();
        _particles.Draw(t.Right, t.Up, glowOnly);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBloom(Camera camera)
    {
        var outer = Rlgl.GetActiveFramebuffer();
        _bloom.Begin(camera.Screen.Width, camera.Screen.Height);
        Begin3D(camera);
        DrawShining(camera, _bloom.Height, glowOnly: true);
        Raylib.EndMode3D();
        _bloom.End(outer);
    }

    // The tile's own frustum: the slice of the whole view's near plane that it covers.
    private static void NarrowTo((float Left, float Right, float Top, float Bottom, float Aspect) tile, Camera camera)
    {
        var top = camera.Near * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var right = top * tile.Aspect;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right + 2 * right * tile.Left, -right + 2 * right * tile.Right,
            top - 2 * top * tile.Bottom, top - 2 * top * tile.Top, camera.Near, camera.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    public void Dispose()
    {
        _bloom.Dispose();
        _backdrop.Dispose();
        _meshPass.Dispose();
        _meshes.Dispose();
    }
}
