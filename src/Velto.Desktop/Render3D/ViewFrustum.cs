using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>
/// What a camera can see, in the world's frame: spheres outside it and layers it leaves out are not drawn,
/// tiny spheres are drawn as dots.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly int _cullingMask;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far, _pixelsPerSlope;

    public ViewFrustum(Camera camera)
    {
        var size = camera.PixelSize;
        _worldToCamera = camera.WorldToCamera;
        _tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * (size.Y > 0 ? size.X / size.Y : 1f);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = camera.Near;
        _far = camera.Far;
        _pixelsPerSlope = size.Y * 0.5f / _tanY;
        _cullingMask = camera.CullingMask;
        Eye = camera.Transform.Position;
        Right = camera.Transform.Right;
        Up = camera.Transform.Up;
    }

    /// <summary>The camera's position in the world.</summary>
    public Vector3 Eye { get; }

    /// <summary>The camera's right and up axes in the world, for billboards.</summary>
    public Vector3 Right { get; }
    public Vector3 Up { get; }

    /// <summary>Whether the camera draws meshes on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (_cullingMask & (1 << layer)) != 0;

    /// <summary>Whether any part of the sphere may be in view, and how many pixels its radius spans there.</summary>
    public bool Sees(Vector3 centre, float radius, out float pixelRadius)
    {
        var p = Vector3.Transform(centre, _worldToCamera);
        pixelRadius = p.Z > _near ? radius / p.Z * _pixelsPerSlope : float.MaxValue;
        if (p.Z < _near - radius || p.Z > _far + radius) return false;
        // Distance to each side plane is (z·tan − |x|) / sec.
        return MathF.Abs(p.X) - p.Z * _tanX <= radius * _secX && MathF.Abs(p.Y) - p.Z * _tanY <= radius * _secY;
    }
}
