namespace Velto.Engine.Render;

/// <summary>A picture that a camera draws into (the minimap) and that the screen UI can show. An asset.</summary>
public sealed class RenderTarget(string name, int width, int height)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
}
