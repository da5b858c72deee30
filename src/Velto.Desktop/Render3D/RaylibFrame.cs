using System.Numerics;
using Raylib_cs;

namespace Velto.Desktop.Render3D;

/// <summary>
/// The one place where the world meets Raylib's right-handed frame: z is negated. Positions, directions and
/// placements go through here; the mirror turns every triangle over, so their index order is reversed too.
/// </summary>
internal static class RaylibFrame
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A mesh's placement for Raylib: the object's local-to-world matrix, then the mirror, in Raylib's layout.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>A camera at a placement, looking along its forward axis.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfView) => new()
    {
        Position = Point(position),
        Target = Point(position + Vector3.Transform(Vector3.UnitZ, rotation)),
        Up = Direction(Vector3.Transform(Vector3.UnitY, rotation)),
        FovY = fieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>
    /// One quad of an immediate-mode batch already begun, corners in the world and in order, with the picture's
    /// corners (0,0), (0,1), (1,1), (1,0) on them.
    /// </summary>
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(a, 0, 0);
        Vertex(b, 0, 1);
        Vertex(c, 1, 1);
        Vertex(d, 1, 0);
    }

    private static void Vertex(Vector3 world, float u, float v)
    {
        var p = Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Triangle indices with each triangle's order reversed, so fronts still face out after the mirror.</summary>
    public static void Triangles(ReadOnlySpan<int> world, Span<ushort> raylib)
    {
        for (var i = 0; i + 2 < world.Length; i += 3)
        {
            raylib[i] = (ushort)world[i];
            raylib[i + 1] = (ushort)world[i + 2];
            raylib[i + 2] = (ushort)world[i + 1];
        }
    }
}
