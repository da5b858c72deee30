using Velto.Server.Documents;

namespace Velto.Server.Cluster;

/// <summary>One clan directory record: the directory's own write rules (<see cref="ClanSeats"/>), run one at a time.</summary>
internal sealed class ClanRoomGrain(ClanSeats seats) : Grain, IClanRoom
{
    public async Task<DirectoryAnswer> Write(string playerId, string roomName, int roomCount, long? ifVersion, bool createOnly) =>
        DirectoryAnswer.Of(await seats.WriteAsync(playerId, this.GetPrimaryKeyString(), roomName, roomCount, ifVersion, createOnly));
}
