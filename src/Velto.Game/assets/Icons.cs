using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>
/// The icons of the ship's items and of the HUD's flight and weapon buttons, drawn in code once per process:
/// white shapes on clear, smoothed at the edges, that the screen tints. An item's is its silhouette as the
/// ship carries it; a button's is what it does.
/// </summary>
public static class Icons
{
    private const int Size = 64;

    private static readonly Lazy<Texture>[] s_items =
    [
        new(() => Paint("icon wing cannons", p => Union(Bar(p, new(-0.5f, -0.75f), new(-0.5f, 0.75f), 0.13f), Bar(p, new(0.5f, -0.75f), new(0.5f, 0.75f), 0.13f),
            Box(p, new(-0.5f, -0.55f), new(0.22f, 0.22f)), Box(p, new(0.5f, -0.55f), new(0.22f, 0.22f))))),
        new(() => Paint("icon dorsal spoiler", p => Union(Box(p, new(0f, 0.35f), new(0.85f, 0.12f)), Bar(p, new(-0.55f, 0.3f), new(-0.35f, -0.45f), 0.09f),
            Bar(p, new(0.55f, 0.3f), new(0.35f, -0.45f), 0.09f)))),
        new(() => Paint("icon armour pods", p => Union(Ellipse(p, new(-0.45f, 0f), new(0.28f, 0.75f)), Ellipse(p, new(0.45f, 0f), new(0.28f, 0.75f))))),
        new(() => Paint("icon ventral booster", p => Union(Box(p, new(0f, 0.2f), new(0.25f, 0.6f)), Triangle(p, new(-0.25f, -0.4f), new(0.25f, -0.4f), new(0f, -0.95f)),
            Triangle(p, new(-0.25f, 0.8f), new(0.25f, 0.8f), new(0f, 0.98f))))),
        new(() => Paint("icon radar dish", p => Union(Ring(p, new(0f, 0.55f), 0.75f, 0.1f, below: true), Bar(p, new(0f, -0.2f), new(0f, -0.85f), 0.08f),
            Ellipse(p, new(0f, -0.2f), new(0.1f, 0.1f))))),
    ];

    private static readonly Lazy<Texture> s_laser = new(() => Paint("icon laser", p => Union(Bar(p, new(-0.8f, -0.5f), new(0.35f, 0.2f), 0.1f),
        Bar(p, new(0.45f, -0.05f), new(0.45f, 0.85f), 0.07f), Bar(p, new(0f, 0.4f), new(0.9f, 0.4f), 0.07f),
        Bar(p, new(0.15f, 0.1f), new(0.75f, 0.7f), 0.05f), Bar(p, new(0.15f, 0.7f), new(0.75f, 0.1f), 0.05f))));

    private static readonly Lazy<Texture> s_missiles = new(() => Paint("icon missiles", p =>
    {
        var q = Turn(p, MathF.PI / 4f);
        return Union(Box(q, new(0f, -0.05f), new(0.15f, 0.5f)), Triangle(q, new(-0.15f, 0.45f), new(0.15f, 0.45f), new(0f, 0.92f)),
            Triangle(q, new(-0.15f, -0.2f), new(-0.42f, -0.7f), new(-0.15f, -0.55f)), Triangle(q, new(0.15f, -0.2f), new(0.42f, -0.7f), new(0.15f, -0.55f)),
            Triangle(q, new(-0.1f, -0.6f), new(0.1f, -0.6f), new(0f, -0.95f)));
    }));

    private static readonly Lazy<Texture> s_emp = new(() => Paint("icon emp", p => Union(Ring(p, Vector2.Zero, 0.82f, 0.08f, below: false),
        Triangle(p, new(0.2f, 0.62f), new(-0.32f, -0.08f), new(0.1f, -0.08f)), Triangle(p, new(-0.1f, 0.08f), new(0.32f, 0.08f), new(-0.2f, -0.62f)))));

    private static readonly Lazy<Texture> s_boost = new(() => Paint("icon boost", p => Union(Chevron(p, 0.5f), Chevron(p, 0f),
        Chevron(p, -0.5f))));

    private static readonly Lazy<Texture> s_hyperjump = new(() => Paint("icon hyperjump", p => Union(Triangle(p, new(0.25f, 0.55f), new(0.25f, -0.55f), new(0.95f, 0f)),
        Bar(p, new(-0.8f, 0f), new(0.2f, 0f), 0.1f), Bar(p, new(-0.6f, 0.42f), new(0.05f, 0.42f), 0.07f),
        Bar(p, new(-0.6f, -0.42f), new(0.05f, -0.42f), 0.07f))));

    private static readonly Lazy<Texture> s_back = new(() => Paint("icon back", p => Union(
        MathF.Max(MathF.Abs(Vector2.Distance(p, new(0.05f, 0.05f)) - 0.5f) - 0.1f, -(p.Y - 0.05f)),
        Bar(p, new(0.55f, 0.05f), new(0.55f, -0.7f), 0.1f), Triangle(p, new(-0.75f, 0.1f), new(-0.15f, 0.1f), new(-0.45f, -0.45f)))));

    /// <summary>Item 0 to 4's icon: wing cannons, dorsal spoiler, armour pods, ventral booster, radar dish.</summary>
    public static Texture Item(int index) => s_items[index].Value;

    /// <summary>The laser button's icon: a beam striking with a flash.</summary>
    public static Texture Laser => s_laser.Value;

    /// <summary>The missile button's icon: a missile climbing to the right.</summary>
    public static Texture Missiles => s_missiles.Value;

    /// <summary>The EMP button's icon: a bolt inside its sphere.</summary>
    public static Texture Emp => s_emp.Value;

    /// <summary>The boost button's icon: three chevrons, climbing.</summary>
    public static Texture Boost => s_boost.Value;

    /// <summary>The hyperjump button's icon: an arrow with speed lines.</summary>
    public static Texture Hyperjump => s_hyperjump.Value;

    /// <summary>The back button's icon: a turn back the way the ship came.</summary>
    public static Texture Back => s_back.Value;

    // Coverage of a shape at p (x right, y up, -1..1), from its signed distance: negative inside.
    private static Texture Paint(string name, Func<Vector2, float> distance)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                var coverage = Math.Clamp(0.5f - distance(p) * Size / 2f, 0f, 1f);
                var i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255f);
            }
        return new Texture(name, Size, Size, pixels);
    }

    private static float Union(params ReadOnlySpan<float> distances)
    {
        var d = float.MaxValue;
        foreach (var x in distances) d = MathF.Min(d, x);
        return d;
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    private static float Bar(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float Ring(Vector2 p, Vector2 centre, float radius, float half, bool below)
    {
        var d = MathF.Abs(Vector2.Distance(p, centre) - radius) - half;
        return below && p.Y > centre.Y - 0.15f ? MathF.Max(d, p.Y - centre.Y + 0.15f) : d;
    }

    // An upward chevron whose point stands at height y.
    private static float Chevron(Vector2 p, float y) =>
        MathF.Min(Bar(p, new(-0.6f, y - 0.35f), new(0f, y + 0.1f), 0.1f), Bar(p, new(0.6f, y - 0.35f), new(0f, y + 0.1f), 0.1f));

    // The point p seen from a frame turned by the angle: a shape drawn upright comes out turned clockwise.
    private static Vector2 Turn(Vector2 p, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Counter-clockwise corners: inside lies left of every edge; the distance is the farthest edge's.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f) (b, c) = (c, b);
        float Outside(Vector2 from, Vector2 to)
        {
            var e = Vector2.Normalize(to - from);
            return Vector2.Dot(p - from, new Vector2(e.Y, -e.X));
        }
        return MathF.Max(MathF.Max(Outside(a, b), Outside(b, c)), Outside(c, a));
    }
}
