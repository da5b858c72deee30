using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;
using EngineMesh = Velto.Engine.Render.Mesh;

namespace Velto.Desktop.Render3D;

/// <summary>One uploaded buffer per engine mesh, uploaded again whenever the mesh's version moves on.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, (RlMesh Mesh, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Func<EngineMesh, RlMesh> _upload;
    private readonly Action<RlMesh> _unload;

    public MeshCache() : this(Upload, Raylib.UnloadMesh) { }

    /// <summary>A cache that uploads and unloads through the given functions (tests count them).</summary>
    internal MeshCache(Func<EngineMesh, RlMesh> upload, Action<RlMesh> unload)
    {
        _upload = upload;
        _unload = unload;
    }

    /// <summary>How many uploads have happened, for tests and the debug overlay.</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded buffer of a mesh, uploading it first when it is new or changed.</summary>
    public RlMesh Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Mesh;
            _unload(entry.Mesh);
        }
        var uploaded = _upload(mesh);
        _uploaded[mesh] = (uploaded, mesh.Version);
        Uploads++;
        return uploaded;
    }

    private static RlMesh Upload(EngineMesh mesh)
    {
        mesh.Validate();
        if (mesh.Vertices.Length > ushort.MaxValue)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; split it into meshes of at most {ushort.MaxValue}.");
        var n = mesh.Vertices.Length;
        var m = new RlMesh(n, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        mesh.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        var colours = m.ColorsAs<Color>();
        for (var i = 0; i < n; i++) colours[i] = Colours.ToRaylib(mesh.Colours is { } c ? c[i] : Vector4.One);
        var uvs = m.TexCoordsAs<Vector2>();
        if (mesh.Uvs is { } u) u.AsSpan().CopyTo(uvs);
        else uvs.Clear();
        var finish = m.TexCoords2As<Vector2>();
        if (mesh.Finish is { } f) f.AsSpan().CopyTo(finish);
        else finish.Clear();
        RaylibFrame.Triangles(mesh.Triangles, m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _uploaded.Values) _unload(mesh);
        _uploaded.Clear();
    }
}
