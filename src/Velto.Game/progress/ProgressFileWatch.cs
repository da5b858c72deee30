namespace Velto.Game.progress;

/// <summary>
/// Tells whether a progress file may have changed since it was last read: the game wrote a progress file
/// (held in memory or not), or the file's time on disk moved. A file written less than a second before it
/// was read is read again each frame till then, as a file system's clock may give two quick writes one time.
/// </summary>
internal sealed class ProgressFileWatch(string path)
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);
    private DateTime _seenTime;
    private long _seenWrites = -1;
    private bool _settled;

    /// <summary>True when the file is to be read now; call it before reading, so a write after this is caught next time.</summary>
    public bool Changed(ProgressFiles files)
    {
        DateTime time;
        try
        {
            time = File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _settled = false;
            return true;
        }
        if (_settled && time == _seenTime && files.Writes == _seenWrites) return false;
        _seenTime = time;
        _seenWrites = files.Writes;
        _settled = DateTime.UtcNow - time >= Settle;
        return true;
    }
}
