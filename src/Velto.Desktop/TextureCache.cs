using Raylib_cs;
using Velto.Engine.Render;
using Texture = Velto.Engine.Render.Texture;

namespace Velto.Desktop;

/// <summary>
/// The GPU copies of the game's pictures, uploaded on first use and again when their pixels change, and the
/// render targets that cameras draw into. One per window, shared by the 3D and the UI drawing.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The uploaded picture, uploading it on first use and after its pixels changed.</summary>
    public unsafe Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            Raylib.UpdateTexture(entry.Gpu, texture.Pixels);
            _textures[texture] = (entry.Gpu, texture.Version);
            return entry.Gpu;
        }
        Texture2D uploaded;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        _textures[texture] = (uploaded, texture.Version);
        return uploaded;
    }

    /// <summary>The render texture of a target, made on first use.</summary>
    public RenderTexture2D Get(RenderTarget target)
    {
        if (_targets.TryGetValue(target, out var made)) return made;
        made = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        return _targets[target] = made;
    }

    /// <summary>The target's picture if a camera has drawn into it.</summary>
    public bool TryGet(RenderTarget target, out RenderTexture2D texture) => _targets.TryGetValue(target, out texture);

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _textures.Clear();
        _targets.Clear();
    }
}
