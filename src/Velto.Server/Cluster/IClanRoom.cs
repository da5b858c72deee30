namespace Velto.Server.Cluster;

/// <summary>
/// A clan directory record across the cluster, keyed by its path (a clan room's, or the open-room record):
/// every seat of a room is taken through it, one write at a time, so seats stay distinct whichever node the
/// players came through.
/// </summary>
public interface IClanRoom : IGrainWithStringKey
{
    Task<DirectoryAnswer> Write(string playerId, string roomName, int roomCount, long? ifVersion, bool createOnly);
}
