/*
 * Maps the HTTP reads and writes of the clan directory's records, and seeds the first two. A read
 * goes straight to the store. A write passes, in order, the path check, the login check, the
 * preconditions, the body's size and the body's form, and only then reaches IDirectoryWriter,
 * whose outcome becomes the status code. Versions tie the two together: the ETag a response
 * carries is what a client sends back as If-Match, and a record that has moved on since is
 * answered with 412.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velto.Server.Backend;
using Velto.Server.Http;
using Velto.Server.Storage;

namespace Velto.Server.Documents;

/// <summary>
/// The JSON document store: GET and PUT of the clan directory's records under a base path. Every record
/// carries a version, answered as its ETag; a PUT may ask for If-Match (the version it read) or
/// If-None-Match: * (create only), and writes need a logged-in player and follow the directory's rules
/// (<see cref="ClanSeats"/>).
/// </summary>
public static class DocumentEndpoints
{
    public static void Map(WebApplication app, string basePath)
    {
        // Turns "/docs/" into "/docs", so that joining the pattern below does not double the
        // slash.
        basePath = basePath.TrimEnd('/');
        // HEAD answers as GET does, without the body.
        app.MapMethods(basePath + "/{**path}", [HttpMethods.Get, HttpMethods.Head], async (HttpContext http, IServerStore store, string? path) =>
        {
            // The catch-all value comes without its leading slash, while the store's keys have
            // one. A request for the bare base path gives "/", which is not served.
            var key = "/" + path;
            if (!ClanDirectoryRecords.IsServed(key)) return NotServed();
            if (await store.GetDocumentAsync(key) is not { } doc) return ApiError.NotFound("not found");
            http.Response.Headers.ETag = ETagOf(doc.Version);
            return Results.Text(doc.Body, "application/json");
        });

        app.MapPut(basePath + "/{**path}", async (HttpContext http, IServerStore store, TokenBook tokens, IDirectoryWriter seats, string? path) =>
        {
            var key = "/" + path;
            if (!ClanDirectoryRecords.IsServed(key)) return NotServed();
            // Checked before the body is read, so nothing is buffered for a caller who is not
            // logged in.
            if (await BackendEndpoints.PlayerOf(BearerToken.From(http.Request), store, tokens) is not { } player)
                return ApiError.Unauthorized("Writing a record needs a logged-in player's session token.");
            var (ifMatch, createOnly, problem) = Preconditions(http.Request);
            if (problem is not null) return ApiError.BadRequest(problem);
            // Stays null without an If-Match; ClanSeats then checks a write that turned out stale
            // again on the newer record.
            long? ifVersion = null;
            if (ifMatch is not null)
            {
                // Settled on the version there now; a writer that gets in before this write makes it stale.
                if (await store.GetDocumentAsync(key) is not { } current || !ifMatch.Matches(current.Version))
                    return ApiError.Of(StatusCodes.Status412PreconditionFailed, "The record has changed since it was read; read it again.");
                // Narrows the condition to one number: with If-Match "3", "5" and the record at 5,
                // the write is bound to 5. ClanSeats does not retry a write bound to a version, so
                // a later change reaches the client as 412.
                ifVersion = current.Version;
            }
            var body = await BodyOf(http.Request);
            if (body is null) return ApiError.Of(StatusCodes.Status413PayloadTooLarge, $"A record has at most {ClanDirectoryRecords.MaxBodyBytes} bytes.");
            var (name, count, bad) = ClanDirectoryRecords.Read(body);
            if (bad is not null) return ApiError.BadRequest(bad);
            var write = await seats.WriteAsync(player.Id, key, name!, count, ifVersion, createOnly);
            switch (write.Outcome)
            {
                // Exists can come without If-None-Match too, when another writer creates a room's
                // record between ClanSeats' look-up and its own create.
                case DirectoryWriteOutcome.Stale or DirectoryWriteOutcome.Exists:
                    return ApiError.Of(StatusCodes.Status412PreconditionFailed, write.Reason!);
                case DirectoryWriteOutcome.Refused:
                    return ApiError.Forbidden(write.Reason!);
                case DirectoryWriteOutcome.Conflict:
                    return ApiError.Of(StatusCodes.Status409Conflict, write.Reason!);
            }
            // Only Written gets here. The ETag is the new version, so the client can make its next
            // conditional write without another GET.
            http.Response.Headers.ETag = ETagOf(write.Version);
            return Results.Text(ClanDirectoryRecords.Format(name!, count), "application/json",
                statusCode: write.Created ? StatusCodes.Status201Created : StatusCodes.Status200OK);
        });
    }

    /// <summary>On first start the directory names room 1, which starts empty.</summary>
    public static async Task SeedAsync(IServerStore store)
    {
        // Create-only, so a later start leaves a directory that has moved on as it is.
        await store.PutDocumentAsync(ClanDirectoryRecords.OpenRoomPath, ClanDirectoryRecords.Format("1", 0), null, createOnly: true);
        // Room 1 has to be seeded: ClanSeats opens a room only after the one before it is full,
        // and refuses any number below 2.
        await store.PutDocumentAsync("/roomdata/1.json", ClanDirectoryRecords.Format("1", 0), null, createOnly: true);
    }

    /// <summary>
    /// The quotes belong to the ETag syntax: version 3 is sent as "3", the form IfMatch.Parse takes
    /// apart.
    /// </summary>
    public static string ETagOf(long version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    private static IResult NotServed() =>
        ApiError.BadRequest($"This store keeps only {ClanDirectoryRecords.OpenRoomPath} and /roomdata/N.json.");

    /// <summary>
    /// Gives a problem, or at most one of the two conditions; with neither header the write is
    /// unconditional.
    /// </summary>
    private static (IfMatch? IfMatch, bool CreateOnly, string? Problem) Preconditions(HttpRequest request)
    {
        // Repeated header lines are joined with commas here, so IfMatch.Parse sees them as one
        // list.
        var ifMatch = request.Headers.IfMatch.ToString();
        var ifNoneMatch = request.Headers.IfNoneMatch.ToString();
        if (ifNoneMatch.Length > 0 && ifNoneMatch != "*") return (null, false, "If-None-Match takes only * here (create if absent).");
        if (ifMatch.Length == 0) return (null, ifNoneMatch == "*", null);
        if (ifNoneMatch.Length > 0) return (null, false, "Give If-Match or If-None-Match, not both.");
        var (condition, problem) = IfMatch.Parse(ifMatch);
        return (condition, false, problem);
    }

    /// <summary>The whole body, or null when it is longer than any record.</summary>
    private static async Task<byte[]?> BodyOf(HttpRequest request)
    {
        // A chunked request has no Content-Length; the comparison with null is then false and the
        // loop below does the counting.
        if (request.ContentLength > ClanDirectoryRecords.MaxBodyBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[512];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            // Tested before the chunk is added, so the buffer never outgrows the limit; a body of
            // exactly 1024 bytes passes.
            if (buffer.Length + read > ClanDirectoryRecords.MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
