using System.Numerics;

namespace Velto.Engine.Render;

/// <summary>
/// Triangles to draw: vertices, normals, triangle indices and optional vertex colours and UVs. An asset:
/// every copy of an object shares its mesh, so a change shows on all of them.
/// </summary>
/// <remarks>
/// The front of a triangle (a, b, c) is the side that (b − a) × (c − a) points to; only fronts are drawn
/// unless the material is double-sided. The getters return the mesh's own arrays: after changing one in
/// place, assign it back (or call <see cref="MarkChanged"/>) so the drawing picks the change up.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];
    private Vector4[]? _colours;
    private Vector2[]? _uvs;
    private Vector2[]? _finish;
    private int _boundsVersion = -1;
    private float _radius;
    private Vector3 _centre;

    /// <summary>An empty mesh; set vertices, normals and triangles.</summary>
    public Mesh(string name) => Name = name;

    /// <summary>The mesh's name, used in error messages.</summary>
    public string Name { get; }

    /// <summary>Rises with every change, so the backend knows to upload the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; MarkChanged(); }
    }

    /// <summary>One unit normal per vertex.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value; MarkChanged(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            Check(value, _vertices.Length);
            _triangles = value;
            MarkChanged();
        }
    }

    /// <summary>Optional colour per vertex (r, g, b, a in 0..1), multiplied with the material's colour.</summary>
    public Vector4[]? Colours
    {
        get => _colours;
        set { _colours = value; MarkChanged(); }
    }

    /// <summary>Optional texture coordinate per vertex.</summary>
    public Vector2[]? Uvs
    {
        get => _uvs;
        set { _uvs = value; MarkChanged(); }
    }

    /// <summary>
    /// Optional surface finish per vertex: x is how brightly its colour shines by itself (engines, canopies,
    /// cores; 0 is plain lit hull), y the size of the hull plates drawn over it in mesh units (0: smooth).
    /// </summary>
    public Vector2[]? Finish
    {
        get => _finish;
        set { _finish = value; MarkChanged(); }
    }

    /// <summary>How many triangles the indices describe.</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Centre of the sphere around every vertex, in the mesh's own space.</summary>
    public Vector3 BoundsCentre
    {
        get { RefreshBounds(); return _centre; }
    }

    /// <summary>Radius of the sphere around every vertex, in the mesh's own space.</summary>
    public float BoundsRadius
    {
        get { RefreshBounds(); return _radius; }
    }

    /// <summary>Tells the drawing that arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Throws, saying what to fix, when the arrays do not describe a drawable mesh.</summary>
    public void Validate()
    {
        Check(_triangles, _vertices.Length);
        CheckLength(_normals.Length, "normals");
        if (_colours is not null) CheckLength(_colours.Length, "colours");
        if (_uvs is not null) CheckLength(_uvs.Length, "UVs");
        if (_finish is not null) CheckLength(_finish.Length, "finishes");
    }

    private void CheckLength(int length, string what)
    {
        if (length != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}' has {_vertices.Length} vertices but {length} {what}; give one per vertex.");
    }

    private void Check(int[] triangles, int vertexCount)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {triangles.Length} triangle indices is not a whole number of triangles; give three per triangle.");
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertexCount)
                throw new ArgumentException($"Mesh '{Name}': triangle index {i} is outside its {vertexCount} vertices; set the vertices first.");
    }

    private void RefreshBounds()
    {
        if (_boundsVersion == Version) return;
        _boundsVersion = Version;
        if (_vertices.Length == 0) { _centre = default; _radius = 0; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _centre = (min + max) * 0.5f;
        _radius = 0;
        foreach (var v in _vertices) _radius = MathF.Max(_radius, Vector3.Distance(v, _centre));
    }
}
