using System.Globalization;
using System.Text.Json;

namespace Velto.Game.online;

/// <summary>
/// A record of the clan directory: the open-room record names the room being filled, a room record holds
/// its member count. On the wire it is {"roomname": decimal text, "roomcount": whole number}, in that order.
/// </summary>
public sealed class roomdata
{
    public string roomname;
    public int roomcount;

    public roomdata(string roomname, int roomcount)
    {
        this.roomname = roomname;
        this.roomcount = roomcount;
    }

    /// <summary>The room number <see cref="roomname"/> gives; an absent or unreadable name reads as 0.</summary>
    public int Number => int.TryParse(roomname, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public string ToJson() => JsonSerializer.Serialize(new { roomname, roomcount });

    /// <summary>The record in <paramref name="json"/>, read by member name; null when it is not one.</summary>
    public static roomdata? FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var name = doc.RootElement.TryGetProperty("roomname", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            if (!doc.RootElement.TryGetProperty("roomcount", out var c) || !c.TryGetInt32(out var count)) return null;
            return new roomdata(name, count);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
