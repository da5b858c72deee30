namespace Velto.Online.Chat;

/// <summary>
/// The chat channel of a quick match room: "q" and the room's name, which no clan channel (digits only) can be.
/// The rooms server hands its players a ticket to it; only the room's players hold one.
/// </summary>
public static class QuickChannels
{
    public const string Prefix = "q";

    public static string RoomChannel(string room) => Prefix + room;

    public static bool IsQuick(string channel) => channel.StartsWith(Prefix, StringComparison.Ordinal);
}
