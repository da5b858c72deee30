namespace Velto.Online.Protocol;

/// <summary>LiteNetLib channels: everything ordered on one, transforms sequenced on their own.</summary>
public static class Channels
{
    public const byte Reliable = 0;
    public const byte Transforms = 1;
    public const byte Count = 2;
}
