using Velto.Server.Documents;

namespace Velto.Server.Cluster;

/// <summary>The HTTP service's clan directory writes, each sent to its record's grain.</summary>
public sealed class ClanRoomWriter(NodeSilo silo) : IDirectoryWriter
{
    public async Task<DirectoryWrite> WriteAsync(string playerId, string path, string roomName, int roomCount, long? ifVersion, bool createOnly)
    {
        await silo.Ready;
        var answer = await silo.Grains.GetGrain<IClanRoom>(path).Write(playerId, roomName, roomCount, ifVersion, createOnly);
        return answer.ToWrite();
    }
}
