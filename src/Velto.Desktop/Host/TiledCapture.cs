using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Velto.Engine.UI;

namespace Velto.Desktop.Host;

/// <summary>
/// A screenshot larger than the window, drawn from one frame's state in window-sized tiles over a few
/// frames (a time budget each, so the window keeps answering), read back a band of tiles at a time and
/// compressed into a PNG on a worker thread while play goes on. Memory stays near one picture's RGB bands,
/// and goes back to the system once the file is written.
/// </summary>
internal sealed class TiledCapture
{
    private const double FrameBudgetMs = 35;

    private readonly string _path;
    private readonly int _width;
    private readonly int _tileWidth;
    private readonly int _tileHeight;
    private readonly int _multiplier;
    private readonly BlockingCollection<byte[]> _bands = new();
    private readonly Task _encoder;
    private RenderTexture2D _target;
    private byte[]? _band;
    private int _next;

    public TiledCapture(string path, int windowWidth, int windowHeight, int multiplier, Action<bool>? saved)
    {
        _path = path;
        _tileWidth = windowWidth;
        _tileHeight = windowHeight;
        _multiplier = multiplier;
        _width = windowWidth * multiplier;
        Height = windowHeight * multiplier;
        Saved = saved;
        _target = Raylib.LoadRenderTexture(_tileWidth, _tileHeight);
        if (!Raylib.IsRenderTextureValid(_target))
            throw new IOException($"The graphics driver cannot draw a {_tileWidth}×{_tileHeight} screenshot tile.");
        _encoder = Task.Run(Encode);
    }

    public int Width => _width;
    public int Height { get; }
    public Action<bool>? Saved { get; }

    /// <summary>How many frames the tiles took, the longest of them, and all of them together.</summary>
    public int Frames { get; private set; }
    public TimeSpan LongestFrame { get; private set; }
    public TimeSpan AllFrames { get; private set; }

    /// <summary>Counts a frame spent drawing tiles.</summary>
    public void Held(TimeSpan frame)
    {
        Frames++;
        AllFrames += frame;
        if (frame > LongestFrame) LongestFrame = frame;
    }

    /// <summary>True while tiles are left to draw: the game stands still meanwhile.</summary>
    public bool Drawing => _next < _multiplier * _multiplier;

    /// <summary>True once the file is written or has failed.</summary>
    public bool Finished => !Drawing && _encoder.IsCompleted;

    /// <summary>Why the file could not be written, once finished; null when it was.</summary>
    public string? Error => _encoder.Exception?.InnerException?.Message;

    /// <summary>Draws tiles until this frame's budget is spent; <paramref name="drawTile"/> draws the frame offset to a tile's corner.</summary>
    public void DrawSome(Action<Rect, float> drawTile)
    {
        var clock = Stopwatch.StartNew();
        while (Drawing && (clock.Elapsed.TotalMilliseconds < FrameBudgetMs || clock.Elapsed == TimeSpan.Zero))
        {
            var (column, row) = (_next % _multiplier, _next / _multiplier);
            Raylib.BeginTextureMode(_target);
            drawTile(new Rect(column * _tileWidth, row * _tileHeight, _tileWidth, _tileHeight), _multiplier);
            Raylib.EndTextureMode();
            ReadBack(column);
            _next++;
            if (column == _multiplier - 1)
            {
                _bands.Add(_band!);
                _band = null;
            }
        }
        if (Drawing) return;
        _bands.CompleteAdding();
        Raylib.UnloadRenderTexture(_target);
    }

    /// <summary>Waits for the file (the program is ending).</summary>
    public void Wait()
    {
        if (Drawing) _bands.CompleteAdding();
        try { _encoder.Wait(); }
        catch (AggregateException) { }
    }

    // The tile, stored bottom row first, goes into its place in the band, top row first, without alpha.
    private unsafe void ReadBack(int column)
    {
        _band ??= new byte[_width * _tileHeight * 3];
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, _tileWidth * _tileHeight * 4);
            for (var y = 0; y < _tileHeight; y++)
            {
                var from = pixels.Slice((_tileHeight - 1 - y) * _tileWidth * 4, _tileWidth * 4);
                var to = _band.AsSpan((y * _width + column * _tileWidth) * 3, _tileWidth * 3);
                for (var x = 0; x < _tileWidth; x++)
                {
                    to[x * 3] = from[x * 4];
                    to[x * 3 + 1] = from[x * 4 + 1];
                    to[x * 3 + 2] = from[x * 4 + 2];
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The worker: bands in, PNG out, written beside the goal and renamed over it once whole.
    private void Encode()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = _path + ".part";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var png = new PngWriter(file, _width, Height))
            {
                foreach (var band in _bands.GetConsumingEnumerable()) png.WriteRows(band);
                if (_next < _multiplier * _multiplier) throw new IOException("The game ended before the screenshot was drawn.");
                png.Finish();
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            throw;
        }
    }
}
