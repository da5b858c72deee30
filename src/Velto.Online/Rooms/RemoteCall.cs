namespace Velto.Online.Rooms;

/// <summary>A call of a method by name on every copy of one networked object.</summary>
public sealed record RemoteCall(int ViewId, string Method, IReadOnlyList<object> Arguments, int SenderActorNumber);
