/*
 * Times two ways of drawing one seeded scene and reports both as Stats. Velto hands a fresh game
 * to RenderPreview; Floor steps a game of its own for the content, has FloorContent copy it into
 * Raylib's types, then loops over that copy without stepping the game again. Both sides start from
 * NewGame, so they get the same seed and scene. FloorContent holds GPU objects, so it can live
 * only between InitWindow and CloseWindow. Its Draw runs twice a frame, first for the minimap's
 * texture and then for the window.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velto.Desktop;
using Velto.Desktop.Render3D;
using Velto.Engine;
using Velto.Engine.Render;
using Velto.Game;
using Velto.Game.scenes;
using Engine = Velto.Engine;
using RlMaterial = Raylib_cs.Material;

namespace Velto.Bench.RenderFloor;

/// <summary>
/// The floor: the rendertest scene's content — the same meshes, beams (core and halo), billboards, backdrop
/// and minimap view — drawn with nothing but Raylib calls in a loop, against Velto drawing the scene itself.
/// The plain floor gives every mesh its own DrawMesh with the default shader; the batched floor draws each
/// kind of mesh with one unlit DrawMeshInstanced, the least Raylib can do for this content; the lit floor
/// does as the game does, each kind instanced with the game's lit shader, leaving out what the camera cannot
/// see. Every floor counts its frames from the first, as the game's own count does.
/// </summary>
internal static class FloorRun
{
    public readonly record struct Stats(double MeanMs, double P99Ms)
    {
        /// <summary>
        /// The rate comes from the mean time, not from a mean of rates: a mean of 4 ms prints as
        /// 250 fps.
        /// </summary>
        public override string ToString() => $"mean {MeanMs:F2} ms, p99 {P99Ms:F2} ms ({1000 / MeanMs:F0} fps)";
    }

    public static Stats Velto(int frames, string? shots)
    {
        using var game = NewGame();
        var s = RenderPreview.Run(game, frames, shots is null ? null : Path.Combine(shots, "velto.png"), RenderTestScene.MiniMap);
        return new Stats(s.MeanMs, s.P99Ms);
    }

    /// <summary>Saves a screenshot of the rendertest scene with the main camera moved to another viewpoint.</summary>
    public static void Look(string file, Vector3 eye, Vector3 target)
    {
        using var game = NewGame();
        var camera = Camera.Main(game.ActiveScene)!.Transform;
        camera.Position = eye;
        camera.LookAt(target);
        RenderPreview.Run(game, 60, file, RenderTestScene.MiniMap);
    }

    /// <summary>
    /// Reads "x,y,z" with a point as the decimal mark on any machine: "1,2.5,-3" gives (1, 2.5,
    /// -3). Fewer than three numbers throw; further ones must still parse but are dropped.
    /// </summary>
    public static Vector3 ParseVector(string text)
    {
        var p = text.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>How a floor draws the meshes.</summary>
    public enum Kind { Plain, Batched, Lit }

    public static Stats Floor(int frames, string? shots, Kind kind)
    {
        // The scene's content as it stands after a second of play, taken once.
        using var game = NewGame();
        // NewGame has already made one step, so the snapshot is taken after 61.
        for (var i = 0; i < 60; i++) game.Step(1f / 60f);
        var scene = game.ActiveScene!;
        var main = Camera.Main(scene)!;
        var mini = scene.Find("MiniMap Camera")!.GetComponent<Camera>()!;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(RenderPreview.Width, RenderPreview.Height, "Velto render floor");
        // Zero turns off Raylib's frame limiter, whose waiting would otherwise be counted in the
        // frame times.
        Raylib.SetTargetFPS(0);
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        // The first frame pays for the uploads and the shaders, as the game's first frame does.
        var start = clock.Elapsed.TotalMilliseconds;
        var content = new FloorContent(scene, kind);
        var miniMap = Raylib.LoadRenderTexture(RenderTestScene.MiniMap.Width, RenderTestScene.MiniMap.Height);
        for (var i = 0; i < frames; i++)
        {
            // Frame 0 keeps the start taken before the content was built, so its time includes
            // that work; each later frame starts its own.
            if (i > 0) start = clock.Elapsed.TotalMilliseconds;
            // The minimap is finished before BeginDrawing because the window's frame then uses it
            // as a plain texture.
            Raylib.BeginTextureMode(miniMap);
            content.Draw(mini, backdrop: false);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            content.Draw(main, backdrop: true);
            // OpenGL keeps a render texture's rows bottom up, so the negative source height turns
            // the picture upright. The target rectangle is given as shares of a 1280 by 720
            // picture: its corner is at (38.4, 36).
            Raylib.DrawTexturePro(miniMap.Texture, new Rectangle(0, 0, miniMap.Texture.Width, -miniMap.Texture.Height),
                new Rectangle(0.03f * 1280, 0.05f * 720, 0.18f * 1280, 0.28f * 720), Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
            times.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        var shotName = kind switch { Kind.Batched => "floor-batched.png", Kind.Lit => "floor-lit.png", _ => "floor.png" };
        // The picture is read from the window, so this comes before CloseWindow. It is written
        // under its bare name and moved to the wanted folder afterwards.
        if (shots is not null) Raylib.TakeScreenshot(shotName);
        // The content and the minimap free GPU objects, which needs the context that CloseWindow
        // destroys.
        content.Dispose();
        Raylib.UnloadRenderTexture(miniMap);
        Raylib.CloseWindow();
        if (shots is not null && File.Exists(shotName)) File.Move(shotName, Path.Combine(shots, shotName), overwrite: true);
        var stats = FrameTimeStats.Of(times);
        return new Stats(stats.MeanMs, stats.P99Ms);
    }

    /// <summary>
    /// The caller owns the game and must dispose it. The fixed seed keeps runs alike, the process
    /// id in the folder's name keeps simultaneous runs apart, and log entries go to standard error,
    /// out of standard output.
    /// </summary>
    private static Engine.Game NewGame()
    {
        var game = new Engine.Game(new GameOptions(Path.Combine(Path.GetTempPath(), "velto-bench-" + Environment.ProcessId), Seed: 1));
        game.Log.Written += entry => Console.Error.WriteLine(entry);
        VeltoGame.Install(game);
        game.LoadScene(RenderTestScene.Name);
        game.Step(1f / 60f);
        return game;
    }

    /// <summary>A snapshot of what the scene draws, in Raylib's frame, and the plain Raylib calls that draw it.</summary>
    private sealed class FloorContent : IDisposable
    {
        private readonly MeshCache _meshes = new();
        private readonly TextureCache _textures = new();
        private readonly (Raylib_cs.Mesh Mesh, Vector3 Centre, Matrix4x4 Model)[] _draws;
        private readonly (Vector3 A, Vector3 B, float Width, Color Halo, Color Core)[] _beams;
        private readonly (Vector3 Position, float Size, Color Colour, Texture2D Picture)[] _billboards;
        private readonly Raylib_cs.Mesh _stars, _planet;
        private readonly DistantPlanet[] _planets;
        /// <summary>
        /// One entry for each distinct mesh. Models, Centres and Radii run in parallel: index i is
        /// the same renderer in all three. Models are in Raylib's frame, but Centres stay in the
        /// game's world frame.
        /// </summary>
        private readonly (Raylib_cs.Mesh Mesh, Matrix4x4[] Models, Vector3[] Centres, float[] Radii)[] _kinds;
        private readonly Kind _kind;
        private readonly LitShader _litShader = new();
        /// <summary>
        /// Scratch space shared by all kinds and both cameras. Only the first count entries are
        /// valid, and only until the next kind is gathered.
        /// </summary>
        private readonly Matrix4x4[] _inView;
        /// <summary>
        /// These initialisers run before the constructor's body and already need the open window.
        /// Each material has its own Maps allocation, which Dispose frees separately.
        /// </summary>
        private RlMaterial _material = Raylib.LoadMaterialDefault();
        private RlMaterial _instanced = Raylib.LoadMaterialDefault();
        private RlMaterial _lit = Raylib.LoadMaterialDefault();

        /// <summary>
        /// Each instance brings its own model matrix, applied before mvp. The vertex colour passes
        /// straight through, without light or texture.
        /// </summary>
        private const string InstancedVertex = """
            #version 330
            in vec3 vertexPosition;
            in vec4 vertexColor;
            in mat4 instanceTransform;
            uniform mat4 mvp;
            out vec4 fragColor;
            void main() { fragColor = vertexColor; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
            """;

        private const string UnlitFragment = """
            #version 330
            in vec4 fragColor;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main() { finalColor = fragColor * colDiffuse; }
            """;

        public unsafe FloorContent(Engine.Scene.Scene scene, Kind kind)
        {
            _kind = kind;
            _lit.Shader = _litShader.Shader;
            _instanced.Shader = Raylib.LoadShaderFromMemory(InstancedVertex, UnlitFragment);
            // DrawMeshInstanced looks in the MatrixModel slot for the attribute that receives the
            // instance matrices, so the shader's own name for it has to be entered there.
            _instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced.Shader, "instanceTransform");
            _kinds = scene.FindAll<MeshRenderer>().Where(r => r.IsVisible).GroupBy(r => r.Mesh!)
                .Select(g => (_meshes.Get(g.Key), g.Select(r => RaylibFrame.Model(r.Transform.LocalToWorld)).ToArray(),
                    g.Select(r => Vector3.Transform(g.Key.BoundsCentre, r.Transform.LocalToWorld)).ToArray(),
                    g.Select(r => g.Key.BoundsRadius * LargestScale(r.Transform.LocalToWorld)).ToArray())).ToArray();
            // Sized for the largest kind so that any one fits; Max would throw on an empty list,
            // hence the test.
            _inView = new Matrix4x4[_kinds.Length == 0 ? 0 : _kinds.Max(k => k.Models.Length)];
            _draws = scene.FindAll<MeshRenderer>().Where(r => r.IsVisible)
                .Select(r => (_meshes.Get(r.Mesh!), r.Transform.Position, RaylibFrame.Model(r.Transform.LocalToWorld))).ToArray();
            // The halo is the beam's colour at alpha 0.3. The core goes 55% of the way to white: a
            // channel of 0.2 becomes 0.2 + 0.8 × 0.55 = 0.64.
            _beams = scene.FindAll<LineRenderer>().Select(l => (RaylibFrame.Point(l.Start), RaylibFrame.Point(l.End), l.Width,
                Colours.ToRaylib(l.Colour with { W = 0.3f }), Colours.ToRaylib(Vector4.Lerp(l.Colour, Vector4.One, 0.55f)))).ToArray();
            _billboards = scene.FindAll<ParticleEffect>().SelectMany(e => e.Particles.ToArray().Select(p =>
                (RaylibFrame.Point(p.Position), p.Size, Colours.ToRaylib(p.Colour), _textures.Get(e.Settings.Texture!)))).ToArray();
            var backdrop = Backdrop.Of(scene)!;
            _stars = _meshes.Get(backdrop.Stars!);
            _planet = _meshes.Get(backdrop.PlanetMesh!);
            _planets = backdrop.Planets;
        }

        public void Draw(Camera camera, bool backdrop)
        {
            var eye = camera.Transform.Position;
            var view = RaylibFrame.Camera(eye, camera.Transform.Rotation, camera.FieldOfView);
            Raylib.ClearBackground(Color.Black);
            // BeginMode3D builds its projection from these planes, so they must be set first.
            Rlgl.SetClipPlanes(camera.Near, camera.Far);
            Raylib.BeginMode3D(view);
            if (backdrop) DrawBackdrop(eye, camera.Far);
            if (_kind == Kind.Lit) DrawLit(new ViewFrustum(camera));
            else if (_kind == Kind.Batched)
                foreach (var (mesh, models, _, _) in _kinds) Raylib.DrawMeshInstanced(mesh, _instanced, models, models.Length);
            else
                foreach (var (mesh, _, model) in _draws) Raylib.DrawMesh(mesh, _material, model);
            // Beams and billboards come after the solid meshes: the depth test still hides what
            // lies behind a mesh, while the closed depth mask stops them hiding one another.
            // Culling is off because a strip's winding depends on where the eye is.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (var (a, b, width, halo, core) in _beams)
            {
                Strip(a, b, view.Position, width * 3f, halo);
                Strip(a, b, view.Position, width, core);
            }
            foreach (var (p, size, colour, picture) in _billboards) Raylib.DrawBillboard(view, picture, p, size, colour);
            // Leaving the blend mode flushes the batched quads, so it has to happen before the
            // depth mask and culling are restored, or they would be drawn under the wrong state.
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }

        // As the game's mesh pass: each kind's instances that the camera may see, in one lit draw.
        private void DrawLit(in ViewFrustum view)
        {
            _litShader.SetEye(view.Eye);
            foreach (var (mesh, models, centres, radii) in _kinds)
            {
                var count = 0;
                for (var i = 0; i < models.Length; i++)
                    if (view.Sees(centres[i], radii[i], out _)) _inView[count++] = models[i];
                if (count > 0) Raylib.DrawMeshInstanced(mesh, _lit, _inView, count);
            }
        }

        /// <summary>
        /// The first three rows are the images of the axes, so their lengths are the scales. Taking
        /// the largest keeps the bounding sphere around an unevenly scaled mesh: scales 1, 3 and 2
        /// give 3, and a radius of 2 becomes 6.
        /// </summary>
        private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

        private void DrawBackdrop(Vector3 eye, float far)
        {
            // With the depth test off nothing is written to the depth buffer either, so everything
            // drawn later covers the backdrop, however near the backdrop's own geometry is.
            Rlgl.DisableDepthTest();
            Raylib.DrawMesh(_stars, _material, RaylibFrame.Model(Matrix4x4.CreateScale(far * 0.8f) * Matrix4x4.CreateTranslation(eye)));
            foreach (var p in _planets)
            {
                var distance = far * 0.6f;
                // Half the angular size gives the radius, so a planet looks equally large whatever
                // the far plane: with far 1000 and 10 degrees, 600 × tan 5° is about 52.5.
                var radius = distance * MathF.Tan(p.AngularSize * 0.5f * MathF.PI / 180f);
                Raylib.DrawMesh(_planet, _material, RaylibFrame.Model(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye + p.Direction * distance)));
            }
            Rlgl.EnableDepthTest();
        }

        private static void Strip(Vector3 a, Vector3 b, Vector3 eye, float width, Color c)
        {
            // The offset is at right angles to both the beam and the line to the eye, which turns
            // the flat strip towards the viewer. The eye must be in Raylib's frame, like the ends.
            // A beam along x seen from along z, with width 0.2, gets 0.1 either way along y.
            var side = Vector3.Normalize(Vector3.Cross(b - a, eye - a)) * (width * 0.5f);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            foreach (var v in (ReadOnlySpan<Vector3>)[a - side, a + side, b + side, b - side]) Rlgl.Vertex3f(v.X, v.Y, v.Z);
            Rlgl.End();
        }

        public unsafe void Dispose()
        {
            // Only the Maps are freed, since the materials do not own all their shaders: the lit
            // one belongs to _litShader, and the plain material uses Raylib's default.
            Raylib.MemFree(_material.Maps);
            Raylib.UnloadShader(_instanced.Shader);
            Raylib.MemFree(_instanced.Maps);
            _litShader.Dispose();
            Raylib.MemFree(_lit.Maps);
            _textures.Dispose();
            _meshes.Dispose();
        }
    }
}
