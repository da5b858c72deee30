namespace Velto.Online.Security;

/// <summary>What opening one sealed packet found.</summary>
internal enum OpenResult { Opened, Forged, Replayed }
