namespace Velto.Game.platform;

/// <summary>Who may send a remote call: the room's master client, the owner of the view's object, or any player of the room.</summary>
public enum CallSender
{
    MasterClient,
    Owner,
    AnyPlayer,
}
