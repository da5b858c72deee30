using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>
/// Puts low-poly shapes together into one mesh with a colour per face, so a whole ship is one draw.
/// Faces are flat-shaded; every triangle's front faces away from the centre of the shape it belongs to.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _colours = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Vector2> _finishes = new();
    private readonly List<int> _triangles = new();
    private Vector2 _finish;

    /// <summary>
    /// The finish of the shapes added from now on: how brightly their colour shines by itself (0 lit hull, 1
    /// engines and cores) and the size of their hull plates in mesh units (0 smooth).
    /// </summary>
    public MeshBuilder Finish(float glow, float plates = 0f)
    {
        _finish = new Vector2(glow, plates);
        return this;
    }

    /// <summary>A box of the given size, turned by <paramref name="rotation"/> about its centre.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Vector4 colour, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        // The bits of i pick the corner: bit 0 is +x, bit 1 +y, bit 2 +z. Corner 5 (binary 101) is
        // +x, -y, +z.
        for (var i = 0; i < 8; i++)
            c[i] = centre + Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), q);
        // Quad needs its corners in order round the face, hence 0, 1, 3, 2; in the order 0, 1, 2,
        // 3 the outline would cross itself.
        Quad(c[0], c[1], c[3], c[2], centre, colour);
        Quad(c[4], c[5], c[7], c[6], centre, colour);
        Quad(c[0], c[1], c[5], c[4], centre, colour);
        Quad(c[2], c[3], c[7], c[6], centre, colour);
        Quad(c[0], c[2], c[6], c[4], centre, colour);
        Quad(c[1], c[3], c[7], c[5], centre, colour);
        return this;
    }

    /// <summary>A tube from <paramref name="from"/> to <paramref name="to"/>, narrowing from r0 to r1 (0 makes a cone).</summary>
    public MeshBuilder Tube(Vector3 from, Vector3 to, float r0, float r1, int sides, Vector4 colour, float squash = 1f)
    {
        // The ends must differ: normalising a zero vector gives NaN, which would spread to all the
        // tube's points.
        var axis = Vector3.Normalize(to - from);
        // The cross product vanishes when the axis is parallel to the reference, so a
        // near-vertical tube is measured against x instead of y. For a tube along z, up comes out
        // as +y, so squash changes its height.
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(side, axis);
        var centre = (from + to) * 0.5f;
        for (var i = 0; i < sides; i++)
        {
            Vector3 Ring(Vector3 at, float r, int k)
            {
                // The half step puts a flat, not an edge, on the side axis: with 8 sides the
                // corners fall at 22.5°, 67.5° and so on.
                var a = (k + 0.5f) * 2f * MathF.PI / sides;
                return at + (side * MathF.Cos(a) + up * MathF.Sin(a) * squash) * r;
            }
            var a0 = Ring(from, r0, i);
            var a1 = Ring(from, r0, i + 1);
            var b0 = Ring(to, r1, i);
            var b1 = Ring(to, r1, i + 1);
            // With r1 at 0 the far ring shrinks to the point itself, so each side is one triangle.
            if (r1 > 0f) Quad(a0, a1, b1, b0, centre, colour);
            else Triangle(a0, a1, to, centre, colour);
            // The caps are fans round the end points. Each takes the opposite end as its inside,
            // so it faces out along the axis.
            if (r0 > 0f) Triangle(from, a1, a0, to, colour);
            if (r1 > 0f) Triangle(to, b0, b1, from, colour);
        }
        return this;
    }

    /// <summary>A flat plate (wing, fin) of the given thickness through the outline's points, in order.</summary>
    public MeshBuilder Plate(ReadOnlySpan<Vector3> outline, Vector3 thicknessAxis, float thickness, Vector4 colour)
    {
        var n = outline.Length;
        var offset = Vector3.Normalize(thicknessAxis) * thickness * 0.5f;
        var centre = Vector3.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        // Both faces are fans from the first point, so an outline with a notch must start at a
        // corner that sees all the others.
        for (var i = 1; i + 1 < n; i++)
        {
            Triangle(outline[0] + offset, outline[i] + offset, outline[i + 1] + offset, centre, colour);
            Triangle(outline[0] - offset, outline[i] - offset, outline[i + 1] - offset, centre, colour);
        }
        // The rim closes the gap between the two faces; the modulo joins the last point to the
        // first.
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            Quad(a - offset, b - offset, b + offset, a + offset, centre, colour);
        }
        return this;
    }

    /// <summary>An ellipsoid, flat-shaded, of rings × segments faces.</summary>
    public MeshBuilder Ellipsoid(Vector3 centre, Vector3 radii, int rings, int segments, Vector4 colour)
    {
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = SpherePoint(centre, radii, r, s, rings, segments);
                var b = SpherePoint(centre, radii, r, s + 1, rings, segments);
                var c = SpherePoint(centre, radii, r + 1, s + 1, rings, segments);
                var d = SpherePoint(centre, radii, r + 1, s, rings, segments);
                // In the first ring a and b are both the top pole, and in the last c and d are
                // both the bottom one, so each of those facets is a single triangle. At least two
                // rings are needed for any face.
                if (r > 0) Triangle(a, b, c, centre, colour);
                if (r < rings - 1) Triangle(a, c, d, centre, colour);
            }
        return this;
    }

    /// <summary>A smooth unit-free UV sphere: shared vertices, normals pointing outward, texture coordinates.</summary>
    public MeshBuilder SmoothSphere(float radius, int rings, int segments, Vector4 colour)
    {
        var first = _vertices.Count;
        // One extra column repeats the first at the seam, so u can run on to 1 there instead of
        // jumping back to 0.
        for (var r = 0; r <= rings; r++)
            for (var s = 0; s <= segments; s++)
            {
                var p = SpherePoint(Vector3.Zero, Vector3.One, r, s, rings, segments);
                AddVertex(p * radius, Vector3.Normalize(p), colour);
                // Replaces the zero AddVertex has just stored.
                _uvs[^1] = new Vector2(s / (float)segments, r / (float)rings);
            }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // With 8 segments a row holds 9 vertices, so ring 2, segment 3 starts at first +
                // 21 and d, one ring lower, is first + 30.
                int a = first + r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                if (r > 0) AddOutward(a, b, c);
                if (r < rings - 1) AddOutward(a, c, d);
            }
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colours = _colours.ToArray(),
            Uvs = _uvs.ToArray(),
            Finish = _finishes.Exists(f => f != Vector2.Zero) ? _finishes.ToArray() : null,
        };
        mesh.Triangles = _triangles.ToArray();
        return mesh;
    }

    // Four corners in order round a flat face: four vertices, two triangles.
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Vector4 colour)
    {
        // A near-zero cross product means a, b and c span no area, as when a tube starts at r0 = 0
        // and a equals b. The triangle a, c, d is then what remains.
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            Triangle(a, c, d, inside, colour);
            return;
        }
        n = Vector3.Normalize(n);
        // Swapping b and d reverses the winding yet keeps the diagonal a to c, so the index
        // pattern below holds either way.
        if (Vector3.Dot(n, (a + b + c + d) / 4f - inside) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }
        var i = _vertices.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c, d]) AddVertex(p, n, colour);
        _triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector4 colour)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Slivers are dropped silently, as they have no usable normal.
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        var i = _vertices.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c]) AddVertex(p, n, colour);
        _triangles.AddRange([i, i + 1, i + 2]);
    }

    private void AddVertex(Vector3 position, Vector3 normal, Vector4 colour)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colours.Add(colour);
        _uvs.Add(Vector2.Zero);
        _finishes.Add(_finish);
    }

    // For a sphere round the origin: order the three so the front faces outward.
    private void AddOutward(int a, int b, int c)
    {
        // The sum of the corners is three times their middle. Its sign against n is enough, since
        // the sphere's centre is the origin.
        var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        var outward = Vector3.Dot(n, _vertices[a] + _vertices[b] + _vertices[c]) >= 0f;
        _triangles.Add(a);
        _triangles.Add(outward ? b : c);
        _triangles.Add(outward ? c : b);
    }

    private static Vector3 SpherePoint(Vector3 centre, Vector3 radii, int ring, int segment, int rings, int segments)
    {
        // Ring 0 is the +y pole and the last ring the -y pole. Ring 2 of 4 at segment 0 has polar
        // π/2, which gives centre plus radii.X along x.
        var polar = ring * MathF.PI / rings;
        var azimuth = segment * 2f * MathF.PI / segments;
        var p = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
        return centre + p * radii;
    }
}
