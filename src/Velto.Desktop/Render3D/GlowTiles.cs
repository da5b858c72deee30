namespace Velto.Desktop.Render3D;

/// <summary>
/// Which tiles of the glow's blurred picture hold light worth adding back. Under a software renderer a pass
/// over the whole window costs as much as the rest of a quiet frame, so the glow is added only over these.
/// </summary>
internal static class GlowTiles
{
    /// <summary>Light at or under this (of 255) in every channel adds nothing one could see.</summary>
    public const int Faint = 2;

    /// <summary>
    /// Marks each tile (<paramref name="tile"/> texels square, the last ones cut short) that has a texel
    /// brighter than <see cref="Faint"/>: <paramref name="lit"/>[column + row × columns], rows counted from the
    /// top, while the picture's RGBA rows come bottom first, as GL reads them. Returns how many are lit.
    /// </summary>
    public static int Find(ReadOnlySpan<byte> rgba, int width, int height, int tile, Span<bool> lit)
    {
        var columns = Columns(width, tile);
        lit[..(columns * Columns(height, tile))].Clear();
        var count = 0;
        for (var y = 0; y < height; y++)
        {
            var row = (height - 1 - y) / tile * columns;
            var line = rgba.Slice(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
            {
                var i = x * 4;
                if (line[i] <= Faint && line[i + 1] <= Faint && line[i + 2] <= Faint) continue;
                ref var mark = ref lit[row + x / tile];
                if (mark) continue;
                mark = true;
                count++;
            }
        }
        return count;
    }

    /// <summary>How many tiles of the given size cover a length, the last one cut short.</summary>
    public static int Columns(int length, int tile) => (length + tile - 1) / tile;
}
