using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.Render;

/// <summary>
/// A perspective view from its object's placement, looking along its forward axis. The main camera (tagged
/// "MainCamera") draws to the window; a camera with a <see cref="Target"/> draws into that picture instead.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the camera that draws to the window.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest drawn distance.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Farthest drawn distance; the backdrop sits just inside it.</summary>
    public float Far { get; set; } = 100_000f;

    /// <summary>The picture this camera draws into, or null to draw to the window.</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>Empty space: what a view is cleared to unless told otherwise.</summary>
    public static readonly Vector4 Space = new(0.01f, 0.01f, 0.03f, 1f);

    /// <summary>What the picture is cleared to before drawing (r, g, b, a in 0..1).</summary>
    public Vector4 Background { get; set; } = Space;

    /// <summary>Whether the star field and planets are drawn behind this camera's view.</summary>
    public bool DrawsBackdrop { get; set; } = true;

    /// <summary>The layers whose meshes this camera draws, one bit per layer; every layer by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The camera on the first active object tagged "MainCamera", or null.</summary>
    public static Camera? Main(Scene.Scene? scene)
    {
        var obj = scene?.FindWithTag(MainCameraTag);
        return obj?.GetComponent<Camera>() is { IsActiveAndEnabled: true } camera ? camera : null;
    }

    /// <summary>Size in pixels of what the camera draws on: its target, else the screen.</summary>
    public Vector2 PixelSize => Target is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>From world to the camera's own frame: x right, y up, z along the view.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            // Kept while the camera stays put: the HUD projects every craft through it each frame.
            if (_toCameraVersion == Transform.Version) return _toCamera;
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(toWorld, out _toCamera);
            _toCameraVersion = Transform.Version;
            return _toCamera;
        }
    }

    private Matrix4x4 _toCamera;
    private int _toCameraVersion = -1;

    /// <summary>
    /// Where a world point shows: x and y from 0 to 1 across the view (0, 0 bottom-left), z its distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => Project(world, Vector2.One);

    /// <summary>Where a world point shows in pixels (origin bottom-left, y up); z its distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Project(world, PixelSize);

    /// <summary>The ray from the camera through a screen point in pixels (origin bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        var ndc = new Vector2(screen.X / size.X * 2f - 1f, screen.Y / size.Y * 2f - 1f);
        var tan = TanHalfFieldOfView;
        var local = new Vector3(ndc.X * tan * Aspect(size), ndc.Y * tan, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return (Transform.Position, direction);
    }

    private Vector3 Project(Vector3 world, Vector2 size)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        var tan = TanHalfFieldOfView;
        // Divide by |z| would hide the flip; divide by z as the drawing does, so points behind mirror through.
        var z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        var ndcX = p.X / (z * tan * Aspect(PixelSize));
        var ndcY = p.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (ndcY + 1f) * 0.5f * size.Y, p.Z);
    }

    private float TanHalfFieldOfView => MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    private static float Aspect(Vector2 size) => size.Y > 0 ? size.X / size.Y : 1f;
}
