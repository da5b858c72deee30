namespace Velto.Engine.Render;

/// <summary>A picture in memory: RGBA bytes, four per pixel, rows from the top. An asset: copies share it.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes for {width}×{height} RGBA, not {pixels.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, four bytes per pixel, rows from the top.</summary>
    public byte[] Pixels { get; }
}
