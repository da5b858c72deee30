using System.Net;
using Velto.Online.Documents;

namespace Velto.Server.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class DocumentTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheFirstStart_SeedsTheClanDirectory()
    {
        // A new device has not logged in, so these reads also show that the directory is open to
        // anyone.
        var d = _f.NewDevice();

        var open = _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Get("/emptyroom.json", ok, fail));
        var room = _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Get("/roomdata/1.json", ok, fail));

        Assert.Equal("{\"roomname\":\"1\",\"roomcount\":0}", open.Json);
        Assert.Equal("{\"roomname\":\"1\",\"roomcount\":0}", room.Json);
        // Only room 1 is seeded; room 2 does not exist until someone puts it.
        Assert.Equal(404, _f.Fails<DocumentRecord>((ok, fail) => d.Documents.Get("/roomdata/2.json", ok, fail)).Status);
    }

    [Fact]
    public void APutWithTheETagItRead_Writes_AndAStaleOneIsRefused()
    {
        var d = _f.Player("quin");
        var read = _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Get("/roomdata/1.json", ok, fail));

        var written = _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Put("/roomdata/1.json", "{\"roomname\":\"1\",\"roomcount\":1}", ok, fail, read.ETag));
        // The body is the same as in the write before, so the 412 can only come from the ETag,
        // which the first put has made stale.
        var stale = _f.Fails<DocumentRecord>((ok, fail) => d.Documents.Put("/roomdata/1.json", "{\"roomname\":\"1\",\"roomcount\":1}", ok, fail, read.ETag));
        var now = _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Get("/roomdata/1.json", ok, fail));

        Assert.NotEqual(read.ETag, written.ETag);
        Assert.Equal(412, stale.Status);
        // The document must still be as the first put left it, so the refused one had no effect.
        Assert.Equal(written, now);
    }

    [Fact]
    public void ACreateOnlyPut_WritesOnlyWhereNothingIs()
    {
        var d = _f.Player("rae");
        _f.SetRecord("/roomdata/1.json", "1", 40);
        const string room2 = "{\"roomname\":\"2\",\"roomcount\":0}";

        var created = _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Put("/roomdata/2.json", room2, ok, fail, createOnly: true));
        var again = _f.Fails<DocumentRecord>((ok, fail) => d.Documents.Put("/roomdata/2.json", room2, ok, fail, createOnly: true));

        Assert.Equal(room2, created.Json);
        Assert.Equal(412, again.Status);
    }

    [Fact]
    public void AWriteWithoutASession_IsRefused_AndChangesNothing()
    {
        var d = _f.NewDevice();
        // The body is a valid record, so the missing session is the only reason for a refusal. The
        // raw request shows that the server refuses it too, not just the client.
        using var request = new HttpRequestMessage(HttpMethod.Put, "db/emptyroom.json")
        {
            Content = new StringContent("{\"roomname\":\"9\",\"roomcount\":0}", System.Text.Encoding.UTF8, "application/json"),
        };

        Assert.Contains("back-end login", _f.Fails<DocumentRecord>((ok, fail) => d.Documents.Put("/emptyroom.json", "{}", ok, fail)).Message);
        Assert.Equal(HttpStatusCode.Unauthorized, _f.Raw.Send(request).StatusCode);
        // The seeded name is "1" and the attempted one "9", so finding "1" shows that nothing was
        // written.
        Assert.Contains("\"1\"", _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Get("/emptyroom.json", ok, fail)).Json);
    }

    [Theory]
    [InlineData("/roomdata/1.json", "{\"roomcount\":1,\"roomname\":\"1\"}", 200, "{\"roomname\":\"1\",\"roomcount\":1}")]
    [InlineData("/roomdata/5.json", "{\"roomname\":\"5\",\"roomcount\":41}", 400, "0 to 40")]
    [InlineData("/roomdata/5.json", "{\"roomname\":\"5\",\"roomcount\":-1}", 400, "0 to 40")]
    [InlineData("/roomdata/5.json", "{\"roomname\":\"05\",\"roomcount\":1}", 400, "leading zeros")]
    [InlineData("/roomdata/5.json", "{\"roomname\":5,\"roomcount\":1}", 400, "exactly")]
    [InlineData("/roomdata/5.json", "{\"roomname\":\"5\",\"roomcount\":1,\"x\":1}", 400, "exactly")]
    [InlineData("/roomdata/5.json", "{\"roomname\":\"5\"}", 400, "both")]
    [InlineData("/roomdata/5.json", "{\"roomname\":\"5\",", 400, "well-formed")]
    [InlineData("/roomdata/05.json", "{\"roomname\":\"5\",\"roomcount\":1}", 400, "keeps only")]
    [InlineData("/other.json", "{\"roomname\":\"5\",\"roomcount\":1}", 400, "keeps only")]
    [InlineData("/roomdata/1.json/x", "{\"roomname\":\"5\",\"roomcount\":1}", 400, "keeps only")]
    public void Puts_AreKeptToTheDirectorysRecords(string path, string body, int status, string answer)
    {
        var d = _f.Player("sam");

        var (value, error) = Answer(d, path, body);

        // A stored record carries no status, so on success the expected status is used if the JSON
        // matches exactly and -1 if not. A put that should have been refused but succeeded thus
        // compares 400 with -1 and fails.
        Assert.Equal(status, error?.Status ?? (value!.Json == answer ? status : -1));
        Assert.Contains(answer, error?.Message ?? value!.Json);
    }

    [Fact]
    public async Task AnOversizedBody_IsRefused()
    {
        var d = _f.Player("tia");
        // The extra "pad" field would earn a 400 by itself, so the 413 shows that the size is
        // judged before the content.
        using var request = new HttpRequestMessage(HttpMethod.Put, "db/roomdata/3.json")
        {
            Content = new StringContent("{\"roomname\":\"3\",\"roomcount\":1,\"pad\":\"" + new string(' ', 2000) + "\"}", System.Text.Encoding.UTF8, "application/json"),
            Headers = { Authorization = new("Bearer", d.Backend.SessionToken) },
        };

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await _f.Raw.SendAsync(request)).StatusCode);
    }

    [Theory]
    [InlineData("/roomdata/1.json", "*", HttpStatusCode.OK)]
    [InlineData("/roomdata/1.json", "\"999\", CURRENT", HttpStatusCode.OK)]
    [InlineData("/roomdata/1.json", "W/CURRENT", HttpStatusCode.PreconditionFailed)]
    [InlineData("/roomdata/1.json", "\"999\"", HttpStatusCode.PreconditionFailed)]
    [InlineData("/roomdata/7.json", "*", HttpStatusCode.PreconditionFailed)]
    [InlineData("/roomdata/1.json", "3", HttpStatusCode.BadRequest)]
    public async Task IfMatch_TakesAnyCurrentRecordForAStar_AndComparesETagsStrongly(string path, string ifMatch, HttpStatusCode status)
    {
        var d = _f.Player("uma");
        var current = _f.Ok<DocumentRecord>((ok, fail) => d.Documents.Get("/roomdata/1.json", ok, fail)).ETag;
        using var put = new HttpRequestMessage(HttpMethod.Put, "db" + path)
        {
            Content = new StringContent("{\"roomname\":\"1\",\"roomcount\":1}", System.Text.Encoding.UTF8, "application/json"),
            Headers = { Authorization = new("Bearer", d.Backend.SessionToken) },
        };
        put.Headers.TryAddWithoutValidation("If-Match", ifMatch.Replace("CURRENT", current));

        Assert.Equal(status, (await _f.Raw.SendAsync(put)).StatusCode);
    }

    [Fact]
    public async Task Head_AnswersAsGetDoes_WithoutTheBody()
    {
        using var head = new HttpRequestMessage(HttpMethod.Head, "db/roomdata/1.json");
        using var missing = new HttpRequestMessage(HttpMethod.Head, "db/roomdata/2.json");

        var found = await _f.Raw.SendAsync(head);

        Assert.Equal(HttpStatusCode.OK, found.StatusCode);
        Assert.NotNull(found.Headers.ETag);
        Assert.Empty(await found.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await _f.Raw.SendAsync(missing)).StatusCode);
    }

    /// <summary>
    /// Returns whichever of the two callbacks fires, because the rows of the theory mix accepted
    /// and refused puts, while Ok and Fails each expect one outcome. After the wait, one of the two
    /// values is set.
    /// </summary>
    private (DocumentRecord? Value, Velto.Online.Http.ServiceError? Error) Answer(ServicesFixture.Device d, string path, string body)
    {
        DocumentRecord? value = null;
        Velto.Online.Http.ServiceError? error = null;
        d.Documents.Put(path, body, v => value = v, e => error = e);
        _f.PumpUntil(() => value is not null || error is not null, "the put");
        return (value, error);
    }
}
