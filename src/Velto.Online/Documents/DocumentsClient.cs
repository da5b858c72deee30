using Velto.Online.Backend;
using Velto.Online.Http;

namespace Velto.Online.Documents;

/// <summary>
/// The game's REST client of the JSON document store: GET of a path into a record, PUT of a record as
/// JSON. A PUT may carry the ETag it read (refused with 412 when the record changed since) or ask to
/// create only; writes go as the back-end's logged-in player. A missing record fails with 404 "not found".
/// </summary>
public sealed class DocumentsClient(HttpServiceConnection http, BackendClient backend, string basePath = "/db")
{
    private readonly string _base = basePath.Trim('/');

    public void Get(string path, Action<DocumentRecord> answered, Action<ServiceError> failed) =>
        http.Send(HttpServiceConnection.Get(PathOf(path)), Read, answered, failed);

    /// <param name="ifMatch">The ETag of the record this write replaces; null writes whatever is there.</param>
    /// <param name="createOnly">Write only when no record is at the path.</param>
    public void Put(string path, string json, Action<DocumentRecord> written, Action<ServiceError> failed,
        string? ifMatch = null, bool createOnly = false)
    {
        if (backend.SessionToken is not { } session)
        {
            http.Fail(failed, "Writing a record needs a back-end login first.");
            return;
        }
        var request = new HttpRequestMessage(HttpMethod.Put, PathOf(path))
        {
            Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
            Headers = { Authorization = new("Bearer", session) },
        };
        if (ifMatch is not null) request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        if (createOnly) request.Headers.TryAddWithoutValidation("If-None-Match", "*");
        http.Send(request, Read, written, failed);
    }

    private string PathOf(string path) => _base + "/" + path.TrimStart('/');

    private static DocumentRecord Read(HttpResponseMessage response, string body) =>
        new(body, response.Headers.ETag?.Tag ?? "");
}
