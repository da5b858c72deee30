namespace Velto.Server.Documents;

/// <summary>Where a player's clan directory write is checked and made: <see cref="ClanSeats"/>, here or in the record's grain.</summary>
public interface IDirectoryWriter
{
    Task<DirectoryWrite> WriteAsync(string playerId, string path, string roomName, int roomCount, long? ifVersion, bool createOnly);
}
