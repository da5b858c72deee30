using Microsoft.AspNetCore.Http;

namespace Velto.Server.Http;

/// <summary>The one shape of every refusal: an HTTP status and {"error": reason} in words a player can read.</summary>
public static class ApiError
{
    public static IResult Of(int status, string reason) => Results.Json(new ErrorAnswer(reason), statusCode: status);

    public static IResult BadRequest(string reason) => Of(StatusCodes.Status400BadRequest, reason);
    public static IResult Unauthorized(string reason) => Of(StatusCodes.Status401Unauthorized, reason);
    public static IResult Forbidden(string reason) => Of(StatusCodes.Status403Forbidden, reason);
    public static IResult NotFound(string reason) => Of(StatusCodes.Status404NotFound, reason);

    private sealed record ErrorAnswer(string Error);
}
