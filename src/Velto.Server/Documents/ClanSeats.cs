using System.Globalization;
using Velto.Server.Storage;

namespace Velto.Server.Documents;

/// <summary>
/// The clan directory's write rules: the records move only as the look-up moves them, and a player's seat is
/// the one the server recorded. A room record is written only as its count raised by one on the current
/// record, by a player who holds no seat, whose seat (the room, the new count) is recorded with it; the next
/// room's record is made only, empty, once the room before it is full; the open-room record moves only from a
/// full room to the next, once that room's record exists. Nothing else is written.
/// </summary>
public sealed class ClanSeats(IServerStore store) : IDirectoryWriter
{
    // A write checked on a record that moved on meanwhile is checked again on the new one.
    private const int MaxRechecks = 8;

    /// <summary>Applies one player's write of a directory record (already read as a well-formed record).</summary>
    public async Task<DirectoryWrite> WriteAsync(string playerId, string path, string roomName, int roomCount, long? ifVersion, bool createOnly)
    {
        for (var pass = 0; ; pass++)
        {
            var write = path == ClanDirectoryRecords.OpenRoomPath
                ? await MoveOpenRoom(roomName, roomCount, ifVersion, createOnly)
                : await WriteRoom(playerId, RoomOf(path), roomName, roomCount, ifVersion, createOnly);
            if (write.Outcome != DirectoryWriteOutcome.Stale || ifVersion is not null || pass == MaxRechecks) return write;
        }
    }

    /// <summary>Why a user data write may not be made, or null: the seat keys name only the seat the server recorded.</summary>
    public async Task<string?> UserDataProblemAsync(string playerId, IReadOnlyDictionary<string, string> values)
    {
        if (!values.ContainsKey(ClanSeat.RoomKey) && !values.ContainsKey(ClanSeat.PositionKey)) return null;
        if (await store.GetSeatAsync(playerId) is not { } seat)
            return "Your clan seat is given by the clan directory's look-up (the start button), not written by hand.";
        foreach (var (key, value) in values)
        {
            var held = key switch { ClanSeat.RoomKey => seat.RoomText, ClanSeat.PositionKey => seat.PositionText, _ => value };
            if (value != held) return $"You hold seat {seat.PositionText} of clan room {seat.RoomText}; \"{key}\" can name only that.";
        }
        return null;
    }

    private async Task<DirectoryWrite> WriteRoom(string playerId, int n, string roomName, int roomCount, long? ifVersion, bool createOnly)
    {
        if (roomName != Decimal(n)) return DirectoryWrite.Refused($"The record of room {Decimal(n)} names room {Decimal(n)}, not \"{roomName}\".");
        var current = await store.GetDocumentAsync(RoomPath(n));
        if (current is null) return await OpenRoom(n, roomCount, ifVersion);
        if (createOnly) return new DirectoryWrite(DirectoryWriteOutcome.Exists, current.Version, false, "The record exists already.");
        if (ifVersion is { } v && v != current.Version) return Stale(current.Version);
        var count = CountOf(current);
        if (roomCount != count + 1)
            return DirectoryWrite.Conflict($"A seat is taken by raising room {Decimal(n)}'s count by one, from {Decimal(count)} to {Decimal(count + 1)}; nothing else writes it.");
        if (await store.GetSeatAsync(playerId) is { } held) return SeatHeld(held);
        var write = await store.PutRoomTakingSeatAsync(RoomPath(n), ClanDirectoryRecords.Format(roomName, roomCount), current.Version, playerId, new ClanSeat(n, roomCount));
        return write.Result switch
        {
            DocumentWriteResult.Written => new DirectoryWrite(DirectoryWriteOutcome.Written, write.Version, false, null),
            DocumentWriteResult.SeatHeld when await store.GetSeatAsync(playerId) is { } now => SeatHeld(now),
            DocumentWriteResult.SeatHeld => DirectoryWrite.Conflict($"Seat {Decimal(roomCount)} of room {Decimal(n)} is someone else's."),
            _ => Stale(write.Version),
        };
    }

    /// <summary>A room's record is made, empty, only once the room before it is full.</summary>
    private async Task<DirectoryWrite> OpenRoom(int n, int roomCount, long? ifVersion)
    {
        if (ifVersion is not null) return Stale(0);
        if (roomCount != 0) return DirectoryWrite.Refused($"A new room's record starts with count 0, not {Decimal(roomCount)}.");
        if (n < 2 || await store.GetDocumentAsync(RoomPath(n - 1)) is not { } before || CountOf(before) < ClanDirectoryRecords.MaxRoomCount)
            return DirectoryWrite.Conflict($"Room {Decimal(n)} is opened only once room {Decimal(n - 1)} is full.");
        var write = await store.PutDocumentAsync(RoomPath(n), ClanDirectoryRecords.Format(Decimal(n), 0), null, createOnly: true);
        return write.Result == DocumentWriteResult.Written
            ? new DirectoryWrite(DirectoryWriteOutcome.Written, write.Version, true, null)
            : new DirectoryWrite(DirectoryWriteOutcome.Exists, write.Version, false, "The record exists already.");
    }

    /// <summary>The open-room record moves from a full room n to n + 1, once room n + 1's record exists.</summary>
    private async Task<DirectoryWrite> MoveOpenRoom(string roomName, int roomCount, long? ifVersion, bool createOnly)
    {
        if (await store.GetDocumentAsync(ClanDirectoryRecords.OpenRoomPath) is not { } current)
            return DirectoryWrite.Conflict("The clan directory has no open room; an operator sets it up.");
        if (createOnly) return new DirectoryWrite(DirectoryWriteOutcome.Exists, current.Version, false, "The record exists already.");
        if (ifVersion is { } v && v != current.Version) return Stale(current.Version);
        var open = NumberOf(current);
        if (roomName != Decimal(open + 1) || roomCount != 0)
            return DirectoryWrite.Refused($"The open room moves on only from room {Decimal(open)} to room {Decimal(open + 1)}, with count 0.");
        if (await store.GetDocumentAsync(RoomPath(open)) is not { } full || CountOf(full) < ClanDirectoryRecords.MaxRoomCount)
            return DirectoryWrite.Conflict($"The open room moves on only once room {Decimal(open)} is full.");
        if (await store.GetDocumentAsync(RoomPath(open + 1)) is null)
            return DirectoryWrite.Conflict($"The open room moves on to room {Decimal(open + 1)} only once its record exists.");
        var write = await store.PutDocumentAsync(ClanDirectoryRecords.OpenRoomPath, ClanDirectoryRecords.Format(roomName, 0), current.Version, false);
        return write.Result == DocumentWriteResult.Written
            ? new DirectoryWrite(DirectoryWriteOutcome.Written, write.Version, false, null)
            : Stale(write.Version);
    }

    private static DirectoryWrite Stale(long version) =>
        new(DirectoryWriteOutcome.Stale, version, false, "The record has changed since it was read; read it again.");

    private static DirectoryWrite SeatHeld(ClanSeat seat) =>
        DirectoryWrite.Refused($"You hold seat {seat.PositionText} of clan room {seat.RoomText} already; a seat is kept for good.");

    public static string RoomPath(int n) => "/roomdata/" + Decimal(n) + ".json";

    private static int RoomOf(string path) => int.Parse(path["/roomdata/".Length..^".json".Length], CultureInfo.InvariantCulture);

    private static int CountOf(StoredDocument record) => ClanDirectoryRecords.CountOf(record.Body);

    private static int NumberOf(StoredDocument record) => int.Parse(ClanDirectoryRecords.NameOf(record.Body), CultureInfo.InvariantCulture);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
