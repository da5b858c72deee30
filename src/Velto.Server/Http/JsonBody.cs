/*
 * Checks the content type, deserialises the body strictly and maps failures to a ready answer.
 * Exactly one half of the result is non-null, so callers return the refusal first and may then use
 * the value.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Velto.Server.Http;

/// <summary>Reads a request's JSON body into a record, with a clear reason when it cannot.</summary>
public static class JsonBody
{
    /// <summary>
    /// Web defaults match member names in any letter case; unknown members raise a JsonException
    /// instead of being ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        MaxDepth = 8,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The body, or the refusal to answer with.</summary>
    public static async Task<(T? Value, IResult? Refusal)> ReadAsync<T>(HttpRequest request) where T : class
    {
        // A prefix test, so "application/json; charset=utf-8" passes.
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, ApiError.Of(StatusCodes.Status415UnsupportedMediaType, "Send the body as application/json."));
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(request.Body, Options, request.HttpContext.RequestAborted);
            // Only the JSON literal null gets here as null; a body of zero bytes throws and is
            // answered below.
            return value is null ? (null, ApiError.BadRequest("The body is empty; a JSON object is expected.")) : (value, null);
        }
        catch (JsonException e)
        {
            return (null, ApiError.BadRequest($"The body is not the JSON this request takes: {e.Message}"));
        }
        catch (BadHttpRequestException e)
        {
            // Keeps the server's own status, such as 413 for a body above Kestrel's size limit.
            return (null, ApiError.Of(e.StatusCode, e.Message));
        }
    }
}
