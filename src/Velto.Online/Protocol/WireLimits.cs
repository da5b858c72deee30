namespace Velto.Online.Protocol;

/// <summary>Bounds both sides hold to; anything past them on the wire is malformed.</summary>
public static class WireLimits
{
    /// <summary>Bumped whenever a message changes shape; a client of another version is refused.</summary>
    public const byte ProtocolVersion = 3;

    /// <summary>Longest nick name, room name, property key or method name, in characters.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Longest template path ("VeltoPrefabs/VeltoPlayer"), in characters.</summary>
    public const int MaxTemplatePathLength = 128;

    /// <summary>Longest string value of a property or call argument, in characters.</summary>
    public const int MaxStringValueLength = 256;

    /// <summary>Longest application id or version, in characters.</summary>
    public const int MaxAppFieldLength = 64;

    /// <summary>Most custom properties one player may hold.</summary>
    public const int MaxProperties = 8;

    /// <summary>Most arguments of one remote call.</summary>
    public const int MaxCallArguments = 16;

    /// <summary>Largest message either side sends, in bytes; a call with its arguments fits well inside.</summary>
    public const int MaxMessageBytes = 8 * 1024;

    /// <summary>Most calls in one batch of remote calls.</summary>
    public const int MaxCallsPerBatch = 256;

    /// <summary>A batch of calls is sent before it grows past this, so a frame's calls usually travel in one datagram.</summary>
    public const int CallBatchBytes = 1000;

    /// <summary>Most transforms in one batch.</summary>
    public const int MaxTransformsPerBatch = 64;

    /// <summary>Largest room the server makes.</summary>
    public const int MaxPlayersPerRoom = 64;

    /// <summary>Most rooms one room list carries.</summary>
    public const int MaxListedRooms = 500;

    /// <summary>A transform batch stays below this, so it never needs fragments even at the smallest MTU.</summary>
    public const int MaxTransformBatchBytes = 480;

    /// <summary>Bytes of one transform entry: view id, position, packed rotation.</summary>
    public const int TransformEntryBytes = 4 + 12 + 4;
}
