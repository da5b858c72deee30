using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Velto.Server.Documents;

namespace Velto.Server.Tests.Cluster;

/// <summary>
/// The clan directory's look-up as the game's start button runs it, over plain HTTP so a test can run a
/// hundred at once: read the open room and its record, raise its count by one on the version read, and when
/// the room is full make the next one and move the open room on. The cluster benchmark takes seats with it too.
/// </summary>
public static class ClanLookUp
{
    public static async Task<(int Room, int Seat)> TakeSeat(HttpClient http, string session)
    {
        for (var pass = 0; pass < 500; pass++)
        {
            var (open, _) = await Get(http, ClanDirectoryRecords.OpenRoomPath, session);
            var room = int.Parse(ClanDirectoryRecords.NameOf(open));
            var (record, version) = await Get(http, ClanSeats.RoomPath(room), session);
            var count = ClanDirectoryRecords.CountOf(record);
            if (count < ClanDirectoryRecords.MaxRoomCount)
            {
                if (await Put(http, ClanSeats.RoomPath(room), room, count + 1, session, version) == HttpStatusCode.OK) return (room, count + 1);
                continue;
            }
            await Put(http, ClanSeats.RoomPath(room + 1), room + 1, 0, session, null);
            var (_, openVersion) = await Get(http, ClanDirectoryRecords.OpenRoomPath, session);
            await Put(http, ClanDirectoryRecords.OpenRoomPath, room + 1, 0, session, openVersion);
        }
        throw new InvalidOperationException("500 passes of the look-up found no seat.");
    }

    private static async Task<(string Body, string Version)> Get(HttpClient http, string path, string session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/'));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        using var answer = await http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadAsStringAsync(), answer.Headers.ETag!.Tag);
    }

    /// <summary>A write on the version read, or (without one) a create-only write; its status, refusals included.</summary>
    private static async Task<HttpStatusCode> Put(HttpClient http, string path, int room, int count, string session, string? version)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, path.TrimStart('/'))
        {
            Content = new StringContent(ClanDirectoryRecords.Format(room.ToString(), count), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        if (version is null) request.Headers.IfNoneMatch.Add(EntityTagHeaderValue.Any);
        else request.Headers.IfMatch.Add(new EntityTagHeaderValue(version));
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }
}
