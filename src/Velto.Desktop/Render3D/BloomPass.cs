using System.Numerics;
using Raylib_cs;

namespace Velto.Desktop.Render3D;

/// <summary>
/// The glow round what shines: beams, engines and fire are drawn a second time into a picture a quarter of the
/// view's size, blurred while it is shrunk to an eighth, and added back over the view. Under a software
/// renderer every pixel a full-screen layer covers costs (a pass over the whole window, as much as the rest of
/// a quiet frame), and so does each switch to another target (a wait for the one before): the two small
/// pictures are made before the view is drawn, so the window's picture is drawn in one go, and the glow is
/// added back only over the tiles of the window where the blurred picture holds some light (<see cref="GlowTiles"/>).
/// </summary>
internal sealed class BloomPass : IDisposable
{
    private const float Gain = 1.1f;

    // A tile of the blurred picture, in its texels: eighty pixels of the window.
    private const int Tile = 10;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Nine bilinear fetches a texel and a half apart: each reads four texels, so the tent spans six.
    private const string BlurCode = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec2 d = texel * 1.5;
            vec3 c = texture(texture0, fragTexCoord).rgb * 4.0;
            c += (texture(texture0, fragTexCoord + vec2(d.x, 0.0)).rgb + texture(texture0, fragTexCoord - vec2(d.x, 0.0)).rgb
                + texture(texture0, fragTexCoord + vec2(0.0, d.y)).rgb + texture(texture0, fragTexCoord - vec2(0.0, d.y)).rgb) * 2.0;
            c += texture(texture0, fragTexCoord + d).rgb + texture(texture0, fragTexCoord - d).rgb
                + texture(texture0, fragTexCoord + vec2(d.x, -d.y)).rgb + texture(texture0, fragTexCoord - vec2(d.x, -d.y)).rgb;
            finalColor = vec4(c / 16.0, 1.0);
        }
        """;

    private const string CompositeCode = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float gain;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * gain, 1.0);
        }
        """;

    private readonly Shader _blur;
    private readonly Shader _composite;
    private readonly int _texel;
    private readonly int _gain;
    private RenderTexture2D _drawn;
    private RenderTexture2D _blurred;
    private (int Width, int Height) _size;
    private bool[] _lit = [];
    private int _litCount;

    public BloomPass()
    {
        _blur = Raylib.LoadShaderFromMemory(Vertex, BlurCode);
        _composite = Raylib.LoadShaderFromMemory(Vertex, CompositeCode);
        _texel = Raylib.GetShaderLocation(_blur, "texel");
        _gain = Raylib.GetShaderLocation(_composite, "gain");
    }

    /// <summary>The glow's own picture's height, for sizing what is drawn into it in its pixels.</summary>
    public int Height => _drawn.Texture.Height;

    /// <summary>
    /// Starts drawing what shines into the glow's picture, for a view of the given size: cleared to black,
    /// with the 3D mode still to be begun by the caller.
    /// </summary>
    public void Begin(int width, int height)
    {
        Fit(width, height);
        Raylib.BeginTextureMode(_drawn);
        Raylib.ClearBackground(Color.Black);
    }

    /// <summary>
    /// Ends the glow's picture and blurs it, then goes back to the target that was being drawn into before
    /// (<paramref name="outer"/>: 0 for the window, else a screenshot's target, which Raylib's own end of a
    /// target would leave).
    /// </summary>
    public void End(uint outer)
    {
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_blurred);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _texel, new Vector2(1f / _drawn.Texture.Width, 1f / _drawn.Texture.Height), ShaderUniformDataType.Vec2);
        Draw(_drawn.Texture, _blurred.Texture.Width, _blurred.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        FindLight();
        if (outer != 0) Rlgl.EnableFramebuffer(outer);
    }

    // Reads the blurred picture back (an eighth of the window each way: a few tens of kilobytes).
    private unsafe void FindLight()
    {
        var (w, h) = (_blurred.Texture.Width, _blurred.Texture.Height);
        var pixels = Rlgl.ReadTexturePixels(_blurred.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        _litCount = GlowTiles.Find(new ReadOnlySpan<byte>(pixels, w * h * 4), w, h, Tile, _lit);
        Raylib.MemFree(pixels);
    }

    /// <summary>Adds the blurred glow over the current target where it holds light (outside 3D mode).</summary>
    public void AddOver()
    {
        if (_litCount == 0) return;
        var picture = _blurred.Texture;
        var columns = GlowTiles.Columns(picture.Width, Tile);
        var scale = new Vector2((float)_size.Width / picture.Width, (float)_size.Height / picture.Height);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _gain, Gain, ShaderUniformDataType.Float);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(picture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var i = 0; i < _lit.Length; i++)
            if (_lit[i]) TileQuad(i % columns * Tile, i / columns * Tile, picture, scale);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    // One tile from its top-left texel (rows from the top); the picture's rows are stored bottom first.
    private static void TileQuad(int x, int y, Texture2D picture, Vector2 scale)
    {
        var (x1, y1) = (Math.Min(x + Tile, picture.Width), Math.Min(y + Tile, picture.Height));
        var (u0, u1) = ((float)x / picture.Width, (float)x1 / picture.Width);
        var (v0, v1) = (1f - (float)y / picture.Height, 1f - (float)y1 / picture.Height);
        Corner(u0, v0, x * scale.X, y * scale.Y);
        Corner(u0, v1, x * scale.X, y1 * scale.Y);
        Corner(u1, v1, x1 * scale.X, y1 * scale.Y);
        Corner(u1, v0, x1 * scale.X, y * scale.Y);
    }

    private static void Corner(float u, float v, float x, float y)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }

    // Render targets are stored bottom row first: read upside down to come out the right way up.
    private static void Draw(Texture2D picture, int width, int height) =>
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, Color.White);

    private void Fit(int width, int height)
    {
        if (_size == (width, height)) return;
        Release();
        _size = (width, height);
        _drawn = Target(width / 4, height / 4);
        _blurred = Target(width / 8, height / 8);
        _lit = new bool[GlowTiles.Columns(_blurred.Texture.Width, Tile) * GlowTiles.Columns(_blurred.Texture.Height, Tile)];
    }

    private static RenderTexture2D Target(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void Release()
    {
        if (_size == default) return;
        Raylib.UnloadRenderTexture(_drawn);
        Raylib.UnloadRenderTexture(_blurred);
        _size = default;
    }
}
