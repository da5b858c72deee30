/*
 * Checks when MeshCache sends a mesh to the GPU again and when it reuses or releases an upload.
 * FakeGpu supplies the cache's upload and unload callbacks, so the tests run without a window and
 * can compare the exact index order handed over.
 */
using System.Numerics;
using Velto.Desktop.Render3D;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.Tests.Render;
using RlMesh = Raylib_cs.Mesh;

namespace Velto.Desktop.Tests.Render3D;

public class MeshCacheTests
{
    // Stands in for the GPU: records each upload's triangle order as Raylib would receive it.
    private sealed class FakeGpu
    {
        public readonly List<ushort[]> Uploads = new();
        public int Unloads;

        public MeshCache Cache() => new(Upload, _ => Unloads++);

        private RlMesh Upload(Mesh mesh)
        {
            var order = new ushort[mesh.Triangles.Length];
            // Goes through the same reordering as the drawing, which swaps the last two corners of
            // each triangle: 0, 1, 2 is recorded as 0, 2, 1.
            RaylibFrame.Triangles(mesh.Triangles, order);
            Uploads.Add(order);
            return new RlMesh(mesh.Vertices.Length, mesh.TriangleCount);
        }
    }

    private static Mesh Sphere() => new("emp sphere")
    {
        Vertices = [new(0, 1, 0), new(1, 0, 0), new(0, 0, 1), new(-1, 0, 0)],
        Normals = [Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    [Fact]
    public void AFlippedSharedMesh_IsUploadedAgainOnceForEveryCopy()
    {
        using var f = new RenderFixture();
        var template = new SceneObject("emp");
        template.AddComponent<MeshRenderer>(r => { r.Mesh = Sphere(); r.Material = new Material(); });
        var copies = Enumerable.Range(0, 3).Select(_ => f.Scene.Instantiate(template).GetComponent<MeshRenderer>()!).ToArray();
        var gpu = new FakeGpu();
        var cache = gpu.Cache();
        // The three copies share one mesh, so this loop makes a single upload.
        foreach (var c in copies) cache.Get(c.Mesh!);

        var mesh = copies[0].Mesh!;
        var normals = mesh.Normals;
        // Turns the sphere inside out: normals are reversed and each triangle's outer corners
        // swapped, so 0, 1, 2 becomes 2, 1, 0.
        for (var i = 0; i < normals.Length; i++) normals[i] = -normals[i];
        mesh.Normals = normals;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3) (t[i], t[i + 2]) = (t[i + 2], t[i]);
        mesh.Triangles = t;
        foreach (var c in copies) cache.Get(c.Mesh!);

        Assert.Equal(2, gpu.Uploads.Count);
        // The outdated upload is released once, when its replacement is made.
        Assert.Equal(1, gpu.Unloads);
        Assert.Equal([0, 2, 1, 0, 3, 2], gpu.Uploads[0]);
        Assert.Equal([2, 0, 1, 3, 0, 2], gpu.Uploads[1]);
    }

    [Fact]
    public void MeshesOfOneKind_ShareOneUpload()
    {
        var gpu = new FakeGpu();
        var cache = gpu.Cache();
        var shared = Sphere();

        for (var i = 0; i < 150; i++) cache.Get(shared);
        // Equal contents in a separate Mesh object do not count as the same mesh, which makes the
        // second upload.
        cache.Get(Sphere());

        Assert.Equal(2, cache.Uploads);
    }
}
