using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>Spheres and the star field, made once per process and shared.</summary>
public static class SpaceMeshes
{
    private const int StarCount = 1800;
    private const int StarRim = 6;
    private const int StarCorners = StarRim + 1;
    private static readonly Lazy<Mesh> s_enemyEmp = new(() => new MeshBuilder().SmoothSphere(1f, 16, 24, Vector4.One).Build("enemy emp sphere"));
    private static readonly Lazy<Mesh> s_planet = new(() => new MeshBuilder().SmoothSphere(1f, 16, 32, Vector4.One).Build("planet"));
    private static readonly Lazy<Mesh> s_stars = new(BuildStars);
    private static readonly Lazy<Mesh> s_sky = new(BuildSky);
    private static readonly Lazy<Mesh> s_mapMark = new(() => new MeshBuilder().SmoothSphere(1f, 4, 8, Vector4.One).Build("map mark"));
    private static readonly Vector4 Scorched = new(0.5f, 0.52f, 0.56f, 1f);

    // Torn hull plates about a unit across: a jagged outline, thin, some bent along a fold.
    private static readonly Lazy<Mesh>[] s_shards =
    [
        new(() => new MeshBuilder().Plate([new(-0.5f, 0f, -0.4f), new(0.1f, 0f, -0.55f), new(0.55f, 0f, 0.1f), new(0.05f, 0f, 0.5f), new(-0.35f, 0f, 0.2f)],
            Vector3.UnitY, 0.12f, Scorched).Build("shard plate")),
        new(() => new MeshBuilder().Plate([new(-0.6f, 0f, -0.15f), new(0.5f, 0f, -0.3f), new(0.2f, 0f, 0.35f)], Vector3.UnitY, 0.16f, Scorched)
            .Box(new Vector3(-0.05f, 0.1f, 0f), new Vector3(0.5f, 0.12f, 0.12f), Scorched * new Vector4(0.8f, 0.8f, 0.8f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f))
            .Build("shard spar")),
        new(() => new MeshBuilder().Plate([new(-0.45f, 0f, -0.3f), new(0.35f, 0f, -0.35f), new(0.45f, 0f, 0.05f)], Vector3.UnitY, 0.1f, Scorched)
            .Plate([new(-0.45f, 0.02f, -0.28f), new(0.45f, 0.02f, 0.07f), new(-0.1f, 0.35f, 0.3f)], new Vector3(0f, -0.6f, 0.8f), 0.1f, Scorched)
            .Build("shard fold")),
    ];

    /// <summary>The enemy EMP sphere: its own mesh, so that the player's EMPs turning theirs leave it be.</summary>
    public static Mesh EnemyEmpSphere => s_enemyEmp.Value;

    /// <summary>A smooth sphere of radius 1 for planets.</summary>
    public static Mesh Planet => s_planet.Value;

    /// <summary>
    /// The sky: the nebula painted once into the vertex colours of a unit sphere seen from inside, so drawing it
    /// samples no picture. Only its triangles where clouds show are kept: the sky costs the pixels they cover.
    /// </summary>
    public static Mesh Sky => s_sky.Value;

    // Each corner is empty space's colour plus the nebula's there, less the faint haze every direction has, so
    // that a triangle left out for being dark, or the dark corner of one kept, shows no step against empty space.
    private const float Haze = 0.035f;

    private static Mesh BuildSky()
    {
        var sphere = new MeshBuilder().SmoothSphere(1f, 96, 192, Vector4.One).Build("sky");
        var clouds = new Vector3[sphere.Vertices.Length];
        for (var i = 0; i < clouds.Length; i++)
            clouds[i] = Vector3.Max(SkyTextures.NebulaAt(Vector3.Normalize(sphere.Vertices[i])) - new Vector3(Haze), Vector3.Zero) * 1.3f;
        var kept = new List<int>();
        var t = sphere.Triangles;
        for (var i = 0; i < t.Length; i += 3)
            if (MathF.Max(Brightest(clouds[t[i]]), MathF.Max(Brightest(clouds[t[i + 1]]), Brightest(clouds[t[i + 2]]))) > 0.004f)
                kept.AddRange([t[i], t[i + 1], t[i + 2]]);
        var space = new Vector3(Camera.Space.X, Camera.Space.Y, Camera.Space.Z);
        var colours = clouds.Select(c => new Vector4(space + c, 1f)).ToArray();
        var mesh = new Mesh("sky") { Vertices = sphere.Vertices, Normals = sphere.Normals, Colours = colours };
        mesh.Triangles = kept.ToArray();
        return mesh;
    }

    private static float Brightest(Vector3 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z));

    /// <summary>How many shapes of hull debris there are.</summary>
    public static int ShardCount => s_shards.Length;

    /// <summary>Shape i of the torn hull pieces an explosion throws out, about a unit across.</summary>
    public static Mesh Shard(int index) => s_shards[index].Value;

    /// <summary>A coarse unit ball: the minimap's mark over a craft, a few pixels across.</summary>
    public static Mesh MapMark => s_mapMark.Value;

    /// <summary>Small soft points of light on the unit sphere, white to pale blue and amber, facing its centre.</summary>
    public static Mesh Stars => s_stars.Value;

    /// <summary>
    /// A new EMP sphere, a UV sphere of radius 1 facing outward. Each EMP template takes one of its own and
    /// every copy of that template shares it, so turning it inside out turns them all, while games side by
    /// side never turn each other's.
    /// </summary>
    public static Mesh BuildEmpSphere(float radius = 1f) => new MeshBuilder().SmoothSphere(radius, 16, 24, Vector4.One).Build("emp sphere");

    private static Mesh BuildStars()
    {
        // A fixed seed: the same sky in every run.
        var random = new Random(7);
        var vertices = new Vector3[StarCount * StarCorners];
        var normals = new Vector3[vertices.Length];
        var colours = new Vector4[vertices.Length];
        var triangles = new int[StarCount * StarRim * 3];
        for (var i = 0; i < StarCount; i++)
        {
            var d = RandomDirection(random);
            var side = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var up = Vector3.Cross(side, d);
            var size = (0.0012f + 0.0025f * MathF.Pow((float)random.NextDouble(), 4f)) * 1.7f;
            var tint = StarTint(random);
            // A bright centre fading to clear at a round rim: a soft point of light, not a shard.
            var first = i * StarCorners;
            for (var k = 0; k < StarCorners; k++)
            {
                var a = k * MathF.Tau / StarRim;
                vertices[first + k] = k == 0 ? d : d + (side * MathF.Cos(a) + up * MathF.Sin(a)) * size;
                normals[first + k] = -d;
                colours[first + k] = k == 0 ? tint : tint with { W = 0f };
            }
            for (var k = 0; k < StarRim; k++)
            {
                var (b, c) = (first + 1 + k, first + 1 + (k + 1) % StarRim);
                // Seen from the centre: the front faces inward.
                if (Vector3.Dot(Vector3.Cross(vertices[b] - d, vertices[c] - d), -d) < 0f) (b, c) = (c, b);
                var t = (i * StarRim + k) * 3;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (first, b, c);
            }
        }
        var mesh = new Mesh("stars") { Vertices = vertices, Normals = normals, Colours = colours };
        mesh.Triangles = triangles;
        return mesh;
    }

    private static Vector4 StarTint(Random random)
    {
        var brightness = 0.45f + 0.55f * (float)random.NextDouble();
        var kind = random.Next(10);
        var c = kind switch
        {
            < 6 => new Vector3(1f, 1f, 1f),
            < 9 => new Vector3(0.75f, 0.85f, 1f),
            _ => new Vector3(1f, 0.85f, 0.6f),
        };
        return new Vector4(c * brightness, 1f);
    }

    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            var l = p.LengthSquared();
            if (l is > 1e-4f and <= 1f) return p / MathF.Sqrt(l);
        }
    }
}
