using System.Net;
using System.Text;
using System.Text.Json;

namespace Velto.Server.Tests.Services;

/// <summary>Whatever a client puts in a body, it is a 400 with the reason, and the server's log does not grow with it.</summary>
[Collection(ServicesCollection.Name)]
public sealed class MalformedBodyTests : IDisposable
{
    private readonly LogLines _log = new();
    private readonly ServicesFixture _f;

    public MalformedBodyTests() => _f = new ServicesFixture(logs: _log.Factory());

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, string> Bodies => new()
    {
        { "db/roomdata/1.json", "{\"roomname\":\"7\",\"roomcount\":\"3\"}" },
        { "db/roomdata/1.json", "{\"roomname\":\"7\",\"roomcount\":true}" },
        { "db/roomdata/1.json", "{\"roomname\":\"7\",\"roomcount\":null}" },
        { "db/roomdata/1.json", "{\"roomname\":\"7\",\"roomcount\":{}}" },
        { "db/roomdata/1.json", "{\"roomname\":\"7\",\"roomcount\":[]}" },
        { "db/roomdata/1.json", "{\"roomname\":\"7\",\"roomcount\":3.5}" },
        { "db/roomdata/1.json", "{\"roomname\":\"\\ud800\",\"roomcount\":3}" },
        { "backend/login", "{\"accessToken\":5,\"createAccount\":true}" },
        { "backend/login", "{\"accessToken\":\"x\",\"createAccount\":\"yes\"}" },
        { "backend/login", "[]" },
        { "backend/displayname", "{\"displayName\":\"\\ud800\"}" },
        { "backend/displayname", "{\"displayName\":{}}" },
        { "backend/userdata", "{\"data\":[1,2]}" },
        { "backend/userdata", "{\"data\":{\"\\udc00\":\"1\"}}" },
        { "identity/register", "{\"name\":\"\\ud800bob\",\"password\":\"long enough\"}" },
        { "identity/register", "{\"name\":true,\"password\":\"long enough\"}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task AWrongTypeOrBrokenText_IsA400WithTheReason_AndLogsNothing(string path, string body)
    {
        var d = _f.Player("wes");
        var before = _log.Lines.Count;
        var method = path.StartsWith("db/") || path == "backend/displayname" ? HttpMethod.Put : HttpMethod.Post;

        var answers = new List<HttpResponseMessage>();
        for (var i = 0; i < 20; i++)
        {
            using var request = new HttpRequestMessage(method, path)
            {
                Content = new StringContent(body, Encoding.UTF8, "application/json"),
                Headers = { Authorization = new("Bearer", d.Backend.SessionToken) },
            };
            answers.Add(await _f.Raw.SendAsync(request));
        }
        var reason = JsonDocument.Parse(await answers[0].Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString();

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.BadRequest, a.StatusCode));
        Assert.DoesNotContain("System.", reason);
        Assert.Equal(before, _log.Lines.Count);
    }
}
