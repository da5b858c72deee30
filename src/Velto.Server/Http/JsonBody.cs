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

    /// <summary>What a body with a lone half of a surrogate pair is told.</summary>
    public const string BrokenText = "The body holds text that is not valid Unicode (half of a surrogate pair).";

    /// <summary>The body, or the refusal to answer with.</summary>
    public static async Task<(T? Value, IResult? Refusal)> ReadAsync<T>(HttpRequest request) where T : class
    {
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, ApiError.Of(StatusCodes.Status415UnsupportedMediaType, "Send the body as application/json."));
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(request.Body, Options, request.HttpContext.RequestAborted);
            return value is null ? (null, ApiError.BadRequest("The body is empty; a JSON object is expected.")) : (value, null);
        }
        catch (JsonException e)
        {
            // The parser's own words name our types; the place is what the sender needs.
            return (null, ApiError.BadRequest($"The body is not the JSON this request takes: look at {e.Path ?? "$"} (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})."));
        }
        catch (InvalidOperationException)
        {
            return (null, ApiError.BadRequest(BrokenText));
        }
        catch (BadHttpRequestException e)
        {
            return (null, ApiError.Of(e.StatusCode, e.Message));
        }
    }
}
