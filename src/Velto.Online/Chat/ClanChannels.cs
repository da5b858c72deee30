using System.Globalization;

namespace Velto.Online.Chat;

/// <summary>
/// The chat channels of a clan seat: the room channel is the room number, the clan channel the room number
/// followed directly by the clan number (so room 3's clan 2 and room 32 share "32").
/// </summary>
public static class ClanChannels
{
    /// <summary>The clan of a seat: seats 1 to 10 are clan 1, 11 to 20 clan 2, and so on.</summary>
    public static int ClanOf(int position) => position % 10 == 0 && position is >= 10 and <= 40 ? position / 10 : position / 10 + 1;

    public static string RoomChannel(int room) => room.ToString(CultureInfo.InvariantCulture);

    public static string ClanChannel(int room, int position) => RoomChannel(room) + ClanOf(position).ToString(CultureInfo.InvariantCulture);
}
