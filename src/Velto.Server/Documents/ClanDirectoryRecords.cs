/*
 * Decides which paths the clan directory's store serves and checks, builds and reads back the
 * small JSON records kept under them. A client's write passes IsServed for its path and Read for
 * its body, and Format then produces the text that is stored and answered. NameOf and CountOf take
 * such stored text apart again without checking it, so they rely on Read's rules having been kept.
 * The class holds no state.
 */
using System.Globalization;
using System.Text.Json;

namespace Velto.Server.Documents;

/// <summary>
/// What the document store keeps: the clan directory's open-room record "/emptyroom.json" and the room
/// records "/roomdata/" + n + ".json", each a {"roomname": decimal text, "roomcount": 0 to 40} record.
/// </summary>
public static class ClanDirectoryRecords
{
    public const string OpenRoomPath = "/emptyroom.json";
    public const int MaxPathLength = 64;
    public const int MaxBodyBytes = 1024;
    public const int MaxRoomCount = 40;
    public const int MaxRoomNumber = 1_000_000_000;

    /// <summary>Whether the store serves the path.</summary>
    public static bool IsServed(string path)
    {
        // The open-room path is not under the prefix tested below, so it is matched by itself
        // first.
        if (path == OpenRoomPath) return true;
        const string prefix = "/roomdata/", suffix = ".json";
        // The prefix holds no dot, so it cannot overlap the suffix: "/roomdata/.json" leaves an
        // empty number, which IsRoomNumber refuses.
        return path.Length <= MaxPathLength && path.StartsWith(prefix, StringComparison.Ordinal)
            && path.EndsWith(suffix, StringComparison.Ordinal)
            && IsRoomNumber(path[prefix.Length..^suffix.Length]);
    }

    /// <summary>The record's name and count, or why the body is not a record.</summary>
    public static (string? Name, int Count, string? Problem) Read(ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodyBytes) return (null, 0, $"A record has at most {MaxBodyBytes} bytes.");
        string? name = null;
        int? count = null;
        try
        {
            // A record is one level deep. One nested level still parses and is then refused by its
            // type; anything deeper throws JsonException here.
            using var doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 2 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, 0, "A record is a JSON object.");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // The null tests make a repeated member fall through to the refusal, and
                // TryGetInt32 sends 1.5 the same way.
                if (member.Name == "roomname" && name is null && member.Value.ValueKind == JsonValueKind.String)
                    name = member.Value.GetString();
                else if (member.Name == "roomcount" && count is null && member.Value.ValueKind == JsonValueKind.Number
                         && member.Value.TryGetInt32(out var c))
                    count = c;
                else
                    return (null, 0, $"A record has exactly \"roomname\" (a string) and \"roomcount\" (a whole number); \"{Clip(member.Name)}\" is not one of them or is not of its type.");
            }
        }
        catch (JsonException e)
        {
            return (null, 0, $"The body is not well-formed JSON: {e.Message}");
        }
        catch (InvalidOperationException)
        {
            return (null, 0, Http.JsonBody.BrokenText);
        }
        if (name is null || count is null) return (null, 0, "A record needs both \"roomname\" and \"roomcount\".");
        if (!IsRoomNumber(name)) return (null, 0, "\"roomname\" is a room number in decimal, without leading zeros or spaces.");
        if (count is < 0 or > MaxRoomCount) return (null, 0, $"\"roomcount\" is from 0 to {MaxRoomCount}.");
        return (name, count.Value, null);
    }

    /// <summary>The room number of a record the store keeps.</summary>
    public static string NameOf(string stored)
    {
        // Expects text made by Format; a missing member throws instead of being reported.
        using var doc = JsonDocument.Parse(stored);
        return doc.RootElement.GetProperty("roomname").GetString()!;
    }

    /// <summary>The count of a record the store keeps.</summary>
    public static int CountOf(string stored)
    {
        using var doc = JsonDocument.Parse(stored);
        return doc.RootElement.GetProperty("roomcount").GetInt32();
    }

    /// <summary>
    /// The lower-case member names are the ones Read, NameOf and CountOf look for, so they must
    /// change together.
    /// </summary>
    public static string Format(string roomName, int roomCount) =>
        JsonSerializer.Serialize(new { roomname = roomName, roomcount = roomCount });

    /// <summary>
    /// The length test comes first because text[0] needs a character. Ten digits can exceed an int,
    /// hence the long: "1000000000" passes, "1000000001" does not. Refusing "0" and "01" gives each
    /// room one spelling, and so one path.
    /// </summary>
    private static bool IsRoomNumber(string text) =>
        text.Length is > 0 and <= 10 && text[0] != '0' && text.All(char.IsAsciiDigit)
        && long.Parse(text, CultureInfo.InvariantCulture) <= MaxRoomNumber;

    /// <summary>
    /// Limits how much of the client's own text an error repeats: 33 characters become 32 and an
    /// ellipsis.
    /// </summary>
    private static string Clip(string text) => text.Length <= 32 ? text : text[..32] + "…";
}
