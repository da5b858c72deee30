using Velto.Desktop.Render3D;

namespace Velto.Desktop.Tests.Render3D;

public sealed class GlowTilesTests
{
    // A 5×4 picture in tiles of 2: three columns (the last one texel wide) and two rows. Texels are given
    // as the window shows them, (x, y) from the top left; the picture is stored bottom row first.
    public static TheoryData<string, (int X, int Y, byte Level)[], int[]> Cases => new()
    {
        { "dark", [], [] },
        { "faint everywhere", [(0, 0, GlowTiles.Faint), (4, 3, GlowTiles.Faint)], [] },
        { "top left", [(1, 0, 40)], [0] },
        { "bottom right, the cut-short tile", [(4, 3, 40)], [5] },
        { "top row is the picture's last", [(2, 1, 9), (3, 0, 200)], [1] },
        { "one per tile however many texels", [(0, 2, 9), (1, 3, 9), (0, 3, 9), (4, 0, 9)], [2, 3] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyTilesWithVisibleLight_AreLit_CountedFromTheTop(string what, (int X, int Y, byte Level)[] texels, int[] lit)
    {
        const int width = 5, height = 4, tile = 2;
        var rgba = new byte[width * height * 4];
        foreach (var (x, y, level) in texels) rgba[((height - 1 - y) * width + x) * 4 + 1] = level;
        var marks = new bool[GlowTiles.Columns(width, tile) * GlowTiles.Columns(height, tile)];

        var count = GlowTiles.Find(rgba, width, height, tile, marks);

        Assert.Equal(lit, Enumerable.Range(0, marks.Length).Where(i => marks[i]).ToArray());
        Assert.True(count == lit.Length, what);
    }
}
