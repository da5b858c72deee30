namespace Velto.Game.platform;

/// <summary>
/// Who sent the remote call being run and through which view: a receiver that takes it as its last
/// parameter gets it. The sender is the server's stamp (or this device, for a call it runs at once).
/// </summary>
public readonly record struct RemoteCallInfo(int SenderActorNumber, NetworkView View);
