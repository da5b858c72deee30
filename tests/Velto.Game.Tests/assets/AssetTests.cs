/*
 * Checks the game's meshes, icons and sounds by properties that can be measured: winding, normals,
 * alpha coverage, loudness and the seam of a loop. No game is started; the assets are read
 * straight from their classes. Most mesh and clip theories receive only a name and look the asset
 * up again through AllMeshes or Clips, so a new mesh or short clip must be reachable from those
 * lists to be covered.
 */
using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Render;
using Velto.Game.assets;
using Velto.Game.templates;

namespace Velto.Game.Tests.assets;

public class AssetTests
{
    public static TheoryData<string> MeshNames()
    {
        // A string can be serialised by xUnit, so each mesh is listed and reported as a case of
        // its own.
        var data = new TheoryData<string>();
        foreach (var (name, _) in AllMeshes()) data.Add(name);
        return data;
    }

    private static IEnumerable<(string, Mesh)> AllMeshes()
    {
        // Going through the enum covers a new ship kind without a change here.
        foreach (var kind in Enum.GetValues<ShipKind>()) yield return (kind.ToString(), ShipModels.MeshOf(kind));
        for (var i = 0; i < ShipItemMeshes.Count; i++) yield return ("item " + i, ShipItemMeshes.Item(i));
        // A fresh sphere: the shared one is turned inside out by every player EMP, in other tests too.
        yield return ("emp sphere", SpaceMeshes.BuildEmpSphere());
        yield return ("planet", SpaceMeshes.Planet);
        yield return ("stars", SpaceMeshes.Stars);
        yield return ("sky", SpaceMeshes.Sky);
        for (var i = 0; i < SpaceMeshes.ShardCount; i++) yield return ("shard " + i, SpaceMeshes.Shard(i));
    }

    /// <summary>
    /// The sequence is lazy, so the search stops at the first match and asks for no mesh after it.
    /// An unknown name throws.
    /// </summary>
    private static Mesh Named(string name) => AllMeshes().First(m => m.Item1 == name).Item2;

    // The sky is drawn unblended over empty space: a corner darker than space would show as a black patch.
    [Fact]
    public void TheSky_IsNowhereDarkerThanEmptySpace()
    {
        var sky = SpaceMeshes.Sky;
        // Walking the triangle indices checks the corners that are really drawn, some of them more
        // than once.
        foreach (var i in sky.Triangles)
        {
            var c = sky.Colours![i];
            Assert.True(c.X >= Camera.Space.X && c.Y >= Camera.Space.Y && c.Z >= Camera.Space.Z, $"corner {i} is {c}");
        }
    }

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void EveryMesh_IsDrawableAndEachTriangleFacesTheWayItsNormalsSay(string name)
    {
        var mesh = Named(name);
        mesh.Validate();
        // With no triangles the loop below would pass without checking anything.
        Assert.True(mesh.TriangleCount > 0);
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            // The order of the corners decides the facing: (0,0,0), (1,0,0), (0,1,0) gives +z, and
            // swapping the last two gives -z. A triangle without area gives zero and fails too.
            var front = Vector3.Cross(b - a, c - a);
            // Only the sign of the dot product counts, so the sum of the three normals needs no
            // averaging.
            var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(front, normal) > 0f, $"{name}: triangle {i / 3} faces against its normals");
        }
    }

    [Fact]
    public void EmpSphere_HasUnitOutwardNormals()
    {
        var mesh = SpaceMeshes.BuildEmpSphere();
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.Equal(1f, mesh.Vertices[i].Length(), 4);
            // On a unit sphere about the origin each vertex equals its own outward normal; an
            // inward one would lie 2 away.
            Assert.True(Vector3.Distance(mesh.Vertices[i], mesh.Normals[i]) < 1e-4f);
        }
    }

    // A shape whose distance has the wrong sign paints its square full or empty, one drawn too big is cut at the
    // square's edge, and two can come out alike.
    [Fact]
    public void Icons_EachCoverPartOfTheirSquare_ClearOfItsEdges_AndNoTwoAlike()
    {
        Texture[] icons = [.. Enumerable.Range(0, 5).Select(Icons.Item), Icons.Laser, Icons.Missiles, Icons.Emp, Icons.Boost, Icons.Hyperjump, Icons.Back];
        foreach (var icon in icons)
        {
            // Pixels take four bytes with alpha last, so this is the covered share of the square,
            // from 0 to 1.
            var cover = Enumerable.Range(0, icon.Width * icon.Height).Average(i => icon.Pixels[i * 4 + 3] / 255.0);
            Assert.InRange(cover, 0.08, 0.6);
            // One counter walks all four edges, which relies on square icons. Alpha below 128
            // still allows a faint smoothed rim.
            for (var k = 0; k < icon.Width; k++)
                foreach (var (x, y) in new[] { (k, 0), (k, icon.Height - 1), (0, k), (icon.Width - 1, k) })
                    Assert.True(icon.Pixels[(y * icon.Width + x) * 4 + 3] < 128, $"{icon.Name} is cut at its edge ({x}, {y})");
        }
        for (var a = 0; a < icons.Length; a++)
            for (var b = a + 1; b < icons.Length; b++)
            {
                // Only alpha is compared, so the same shape in another colour counts as alike.
                // Both icons must have the same size for the index to fit.
                var differ = Enumerable.Range(0, icons[a].Width * icons[a].Height).Count(i => Math.Abs(icons[a].Pixels[i * 4 + 3] - icons[b].Pixels[i * 4 + 3]) > 128);
                // More than a twentieth of the pixels must differ: a 64 by 64 icon would need 205,
                // as 4096 / 20 rounds down to 204.
                Assert.True(differ > icons[a].Width * icons[a].Height / 20, $"{icons[a].Name} and {icons[b].Name} look alike");
            }
    }

    [Fact]
    public void ShipKinds_AreDistinctMeshesOfDifferentSizesAndColours()
    {
        var meshes = Enum.GetValues<ShipKind>().Select(ShipModels.MeshOf).ToArray();
        Assert.Equal(meshes.Length, meshes.Distinct().Count());
        // Two kinds may share a triangle count or a rounded radius, but not both.
        Assert.Equal(meshes.Length, meshes.Select(m => (m.TriangleCount, MathF.Round(m.BoundsRadius, 2))).Distinct().Count());
        Assert.Same(ShipMeshes.EnemyFighter, ShipModels.MeshOf(ShipKind.EnemyFighter));
    }

    public static TheoryData<string> ClipNames() => new(Clips().Select(c => c.Name));

    private static IEnumerable<AudioClip> Clips() =>
    [
        Sounds.LaserHum, Sounds.Thrusters, Sounds.Explosion, Sounds.DamageHit, Sounds.Hyperjump,
        Sounds.MissileLaunch, Sounds.Emp, Sounds.UiClick, Sounds.VoiceOverBed, Sounds.Beam,
        Sounds.EmpReady, Sounds.EnemyFire, Sounds.MissionPassed, Sounds.MissionFailed,
    ];

    [Theory]
    [InlineData("menu music")]
    [InlineData("mission music")]
    public void TheMusic_RunsEightDifferentBars_AndLoopsWithoutAClick(string name)
    {
        var clip = name == "menu music" ? Sounds.MenuMusic : Sounds.MissionMusic;
        var s = clip.Samples;
        // Integer division can leave up to seven samples at the end outside the eight bars.
        var bar = s.Length / 8;
        var loudness = Enumerable.Range(0, 8).Select(b => s.Skip(b * bar).Take(bar).Average(MathF.Abs)).ToList();
        Assert.All(loudness, l => Assert.True(l > 0.02f, "no bar is silent"));
        // Bars of different chords differ: the piece is more than one chord played over.
        var first = s.Take(bar).ToArray();
        // Bars two to eight are each compared with the first, sample by sample, but not with one
        // another.
        Assert.All(Enumerable.Range(1, 7), b => Assert.True(s.Skip(b * bar).Take(bar).Zip(first, (x, y) => MathF.Abs(x - y)).Average() > 0.01f));
        // The limit follows the clip's own movement: if neighbouring samples differ by 0.01 on
        // average, the seam may jump by just under 0.08.
        var typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) < typicalStep * 8f, $"{name} jumps at the loop point");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClip_IsAudibleAndNeverClips(string name)
    {
        // Single also fails when two clips share a name.
        var clip = Clips().Single(c => c.Name == name);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 1f);
        // Max passes over NaN while any real number is present, so the peak alone would not reveal
        // one.
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
        Assert.InRange(clip.Length, 0.03f, 5f);
    }

    [Theory]
    [InlineData("laser hum")]
    [InlineData("thrusters")]
    [InlineData("voice-over bed")]
    [InlineData("beam")]
    public void Loops_JoinWithoutAClick(string name)
    {
        var s = Clips().Single(c => c.Name == name).Samples;
        var typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
        // When a loop repeats, the last sample is followed by the first, so these two must be
        // nearly as close as ordinary neighbours.
        Assert.True(MathF.Abs(s[0] - s[^1]) < typicalStep * 8f, $"{name} jumps by {MathF.Abs(s[0] - s[^1])} at the loop point");
    }
}
