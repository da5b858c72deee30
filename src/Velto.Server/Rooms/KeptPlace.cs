namespace Velto.Server.Rooms;

/// <summary>
/// The place of a quick-match player whose connection ended without leaving: their actor number, name and
/// properties (score, lives), held for whoever brings the key the server gave them, until <see cref="Until"/>.
/// </summary>
internal sealed record KeptPlace(string Key, int Actor, string NickName, Dictionary<string, object> Properties, double Until);
