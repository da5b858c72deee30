namespace Velto.Engine.Render;

/// <summary>A picture made in code: a name, a size and RGBA pixels (4 bytes a pixel, top row first). Shared, never copied.</summary>
public sealed class Texture
{
    /// <summary>A texture of RGBA pixels; throws when the size and the bytes disagree.</summary>
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive width and height.");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture \"{name}\" needs {width * height * 4} bytes of RGBA pixels, not {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The texture's name.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Rises whenever the pixels were changed, so a backend knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after writing into <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;
}
