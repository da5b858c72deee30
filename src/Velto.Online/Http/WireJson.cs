using System.Text.Json;

namespace Velto.Online.Http;

/// <summary>The JSON conventions of the HTTP services: camelCase names.</summary>
internal static class WireJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    public static T Read<T>(string body) =>
        JsonSerializer.Deserialize<T>(body, Options) ?? throw new JsonException("the answer is empty");
}
