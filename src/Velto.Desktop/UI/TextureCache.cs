/*
 * Keeps one GPU texture per engine texture object, with the Version its pixels had when uploaded.
 * Get compares versions and overwrites the same GPU texture on a mismatch; Dispose unloads them
 * all.
 */
using Raylib_cs;
using Texture = Velto.Engine.Render.Texture;

namespace Velto.Desktop.UI;

/// <summary>The GPU copies of the game's textures, uploaded on first use and again when their pixels change.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            // Overwrites in place, so the texture's width and height must still be those it was
            // created with.
            Raylib.UpdateTexture(entry.Gpu, texture.Pixels);
            _uploaded[texture] = (entry.Gpu, texture.Version);
            return entry.Gpu;
        }
        // The blank image only reserves RGBA storage of the right size; UpdateTexture then fills
        // in the pixels.
        var blank = Raylib.GenImageColor(texture.Width, texture.Height, Color.Blank);
        var gpu = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.UpdateTexture(gpu, texture.Pixels);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
