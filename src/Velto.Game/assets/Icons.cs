using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>
/// The icons of the ship's items, drawn in code once per process: white shapes on clear, smoothed at the
/// edges, that the screen tints. Each is the item's silhouette as the ship carries it.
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

    /// <summary>Item 0 to 4's icon: wing cannons, dorsal spoiler, armour pods, ventral booster, radar dish.</summary>
    public static Texture Item(int index) => s_items[index].Value;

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
