using System.Text;
using Velto.Engine.Platform;
using Velto.Online.Identity;

namespace Velto.Game.platform;

/// <summary>
/// The identity login the game keeps between runs: one file of the data folder that only its owner may read.
/// A folder that refuses the file (read-only, full, a folder in its place) costs one line: the login is
/// then kept in memory for this run and the game goes on.
/// </summary>
public sealed class RememberedLogin(DataFolder folder, Log log) : ILoginMemory
{
    public const string File = "/identitylogin.txt";

    // A token and its expiry fit many times over; a larger file is not one of ours.
    private const int MaxBytes = 512;

    // What this run holds since the folder refused it: a login, or "" once forgotten.
    private string? _held;

    public string? Recall()
    {
        if (_held is not null) return _held.Length > 0 ? _held : null;
        if (!folder.Exists(File)) return null;
        Span<byte> buffer = stackalloc byte[MaxBytes];
        try
        {
            var length = folder.Read(File, buffer);
            return length < 0 ? null : Encoding.UTF8.GetString(buffer[..length]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Remember(string login) => Keep(login, () => folder.WriteText(File, login, ownerOnly: true));

    public void Forget() => Keep("", () => folder.Delete(File));

    private void Keep(string held, Action change)
    {
        try
        {
            change();
            _held = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_held is null)
                log.Error($"Could not {(held.Length > 0 ? "write" : "delete")} progress file \"{File}\": {e.Message}; " +
                          "the login is kept in memory for this run and the game goes on.");
            _held = held;
        }
    }
}
