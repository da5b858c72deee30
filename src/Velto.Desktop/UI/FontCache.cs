using Raylib_cs;
using Velto.Engine.Platform;
using Velto.Engine.UI;

namespace Velto.Desktop.UI;

/// <summary>
/// The game's fonts, loaded once per pixel size with the Latin letters and the typographic punctuation
/// (’ “ ” – … €) the texts use: the display face (League Spartan Bold, kept beside the program with its
/// licence) for titles and big figures, from <see cref="DisplayFrom"/> pixels up, and the system's TrueType
/// text face (DejaVu Sans where the system has it) for the rest; Raylib's own font when neither is found.
/// </summary>
internal sealed class FontCache : ITextMeasurer, IDisposable
{
    /// <summary>Sizes above this are drawn from this size, scaled (big screenshots).</summary>
    public const int LargestLoadedSize = 160;

    // Sizes above this share the largest font: a screenshot at eight times the window then loads one font, not a dozen.
    private const int LargestOwnSize = 64;

    private static readonly string[] Preferred = ["DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf"];
    private static readonly int[] Codepoints = BuildCodepoints();
    private const string NoFont = "No usable TrueType font in the system's font folders; texts use Raylib's font, without ’ and accents. Install fonts-dejavu-core.";

    /// <summary>Texts of this size and up (titles, headings, big figures) are set in the display face.</summary>
    public const int DisplayFrom = 28;

    private const string DisplayFile = "Fonts/LeagueSpartan-Bold.otf";

    private readonly Log _log;
    private string? _path;
    private string? _displayPath;
    private readonly LoadedFont?[] _bySize = new LoadedFont?[LargestLoadedSize + 1];
    private readonly LoadedFont?[] _displayBySize = new LoadedFont?[LargestLoadedSize + 1];

    public FontCache(Log log)
    {
        _log = log;
        _path = FindFontFile();
        if (_path is null) log.Warning(NoFont);
        else log.Info($"Texts use the font {_path}");
        var display = Path.Combine(AppContext.BaseDirectory, DisplayFile);
        if (File.Exists(display)) _displayPath = display;
        else log.Warning($"The display font {display} is missing; titles use the text font.");
    }

    /// <summary>Whether a text of this (unscaled) size is set in the display face.</summary>
    public bool IsDisplay(int fontSize) => fontSize >= DisplayFrom && _displayPath is not null;

    /// <summary>The text face to draw a pixel size with, and the spacing between its letters.</summary>
    public LoadedFont Get(int drawSize) => Get(drawSize, display: false);

    /// <summary>The text or display face at a pixel size; the display face falls back to the text face when it cannot be loaded.</summary>
    public LoadedFont Get(int drawSize, bool display)
    {
        var size = drawSize > LargestOwnSize ? LargestLoadedSize : Math.Max(drawSize, 4);
        if (display && _displayPath is not null) return _displayBySize[size] ??= LoadDisplay(size);
        if (_path is null) size = 10;
        return _bySize[size] ??= Load(size);
    }

    public float Advance(char c, int fontSize) => Get(fontSize, IsDisplay(fontSize)).Advance(c, fontSize);

    public float LineHeight(int fontSize) => MathF.Ceiling(fontSize * 1.17f);

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        var unloaded = new HashSet<uint>();
        foreach (var f in _bySize.Concat(_displayBySize))
            if (f is not null && f.Font.Texture.Id != builtIn && unloaded.Add(f.Font.Texture.Id)) Raylib.UnloadFont(f.Font);
        Array.Clear(_bySize);
        Array.Clear(_displayBySize);
    }

    private LoadedFont Load(int size)
    {
        if (_path is null) return new LoadedFont(Raylib.GetFontDefault(), spacingPerSize: 0.1f);
        var font = Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            _log.Warning($"Could not load the font {_path} at {size} px. " + NoFont);
            _path = null;
            return Load(10);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, spacingPerSize: 0f);
    }

    private LoadedFont LoadDisplay(int size)
    {
        var font = Raylib.LoadFontEx(_displayPath!, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            _log.Warning($"Could not load the display font {_displayPath} at {size} px; titles use the text font.");
            _displayPath = null;
            return Get(size, display: false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, spacingPerSize: 0.02f);
    }

    private static string? FindFontFile()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] folders =
        [
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "/Library/Fonts", "/System/Library/Fonts",
        ];
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories))
                found.TryAdd(Path.GetFileName(file), file);
        }
        foreach (var name in Preferred)
            if (found.TryGetValue(name, out var path)) return path;
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }
}
