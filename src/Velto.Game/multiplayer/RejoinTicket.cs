using System.Text;
using Velto.Engine.Platform;

namespace Velto.Game.multiplayer;

/// <summary>
/// The quick-match room this copy last joined and the server's key for coming back to its place there, kept
/// in one owner-only file of the data folder, so a copy started again after a crash can rejoin by the number.
/// </summary>
public static class RejoinTicket
{
    public const string File = "/rejoin.txt";
    private const int MaxBytes = 256;

    public static void Remember(DataFolder folder, Log log, string room, string key)
    {
        try
        {
            folder.WriteText(File, room + "\n" + key, ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The way back to room {room} cannot be kept ({e.Message}); a crash would lose the place in it.");
        }
    }

    /// <summary>The key kept for that room; "" when none is.</summary>
    public static string KeyFor(DataFolder folder, string room)
    {
        Span<byte> buffer = stackalloc byte[MaxBytes];
        try
        {
            var length = folder.Exists(File) ? folder.Read(File, buffer) : -1;
            if (length < 0) return "";
            var kept = Encoding.UTF8.GetString(buffer[..length]).Split('\n');
            return kept is [var name, var key] && name == room ? key : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
