namespace Velto.Online.Http;

/// <summary>Why a request failed: the HTTP status (0 when no answer came) and the server's reason or ours.</summary>
public sealed record ServiceError(int Status, string Message)
{
    public bool NoAnswer => Status == 0;

    public override string ToString() => Status == 0 ? Message : $"{Status}: {Message}";
}
