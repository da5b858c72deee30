/*
 * Extracts the token from the Authorization header, matching the scheme in any letter case, and
 * gives null when the header is missing or uses another scheme.
 */
using Microsoft.AspNetCore.Http;

namespace Velto.Server.Http;

/// <summary>The token of an "Authorization: Bearer ..." header.</summary>
public static class BearerToken
{
    public static string? From(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }
}
