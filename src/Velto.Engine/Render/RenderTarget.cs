namespace Velto.Engine.Render;

/// <summary>A picture that a camera draws into (the minimap) and that the screen UI can show. An asset.</summary>
public sealed class RenderTarget(string name, int width, int height)
{
    /// <summary>The picture's name.</summary>
    public string Name { get; } = name;
    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;
    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;
}
