using System.Numerics;
using System.Text;
using LiteNetLib.Utils;

namespace Velto.Online.Protocol;

/// <summary>
/// Reads one message field by field. Every read checks what is left, so short, oversized or
/// nonsensical data ends in a <see cref="MalformedMessageException"/> naming the field, never in a
/// half-applied message.
/// </summary>
public readonly struct WireReader(NetDataReader source)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public bool AtEnd => source.AvailableBytes == 0;

    /// <summary>Where the next read starts in <see cref="Slice"/>'s terms.</summary>
    public int Position => source.Position;

    /// <summary>The raw bytes read since <paramref name="from"/>, for passing a checked part on unchanged.</summary>
    public ReadOnlySpan<byte> Slice(int from) => source.RawData.AsSpan(from, source.Position - from);

    public byte ReadByte(string field) =>
        source.TryGetByte(out var b) ? b : throw Short(field);

    public bool ReadBool(string field) => ReadByte(field) switch
    {
        0 => false,
        1 => true,
        var b => throw new MalformedMessageException($"{field}: {b} is not a yes/no byte"),
    };

    public int ReadInt(string field) =>
        source.TryGetInt(out var i) ? i : throw Short(field);

    public ushort ReadUShort(string field) =>
        source.TryGetUShort(out var u) ? u : throw Short(field);

    public uint ReadUInt(string field) =>
        source.TryGetUInt(out var u) ? u : throw Short(field);

    public long ReadLong(string field) =>
        source.TryGetLong(out var l) ? l : throw Short(field);

    public float ReadFloat(string field)
    {
        if (!source.TryGetFloat(out var f)) throw Short(field);
        return float.IsFinite(f) ? f : throw new MalformedMessageException($"{field}: {f} is not a finite number");
    }

    public Vector3 ReadVector3(string field) => new(ReadFloat(field), ReadFloat(field), ReadFloat(field));

    public Quaternion ReadQuaternion(string field) =>
        new(ReadFloat(field), ReadFloat(field), ReadFloat(field), ReadFloat(field));

    /// <summary>A count that must not exceed <paramref name="max"/>.</summary>
    public int ReadCount(string field, int max)
    {
        var n = ReadUShort(field);
        return n <= max ? n : throw new MalformedMessageException($"{field}: {n} is more than the {max} allowed");
    }

    /// <summary>A UTF-8 string of at most <paramref name="maxChars"/> characters.</summary>
    public string ReadString(string field, int maxChars)
    {
        var bytes = ReadUShort(field);
        // Three UTF-8 bytes at most per UTF-16 unit.
        if (bytes > maxChars * 3)
            throw new MalformedMessageException($"{field}: {bytes} bytes is longer than {maxChars} characters");
        if (source.AvailableBytes < bytes) throw Short(field);
        string text;
        try
        {
            text = StrictUtf8.GetString(source.RawData, source.Position, bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new MalformedMessageException($"{field}: not valid UTF-8");
        }
        source.SkipBytes(bytes);
        return text.Length <= maxChars ? text
            : throw new MalformedMessageException($"{field}: {text.Length} characters, at most {maxChars} allowed");
    }

    /// <summary>A tagged value: int, float, string, bool, vector or quaternion.</summary>
    public object ReadValue(string field) => (ValueTag)ReadByte(field) switch
    {
        ValueTag.Int => ReadInt(field),
        ValueTag.Float => ReadFloat(field),
        ValueTag.String => ReadString(field, WireLimits.MaxStringValueLength),
        ValueTag.Bool => ReadBool(field),
        ValueTag.Vector3 => ReadVector3(field),
        ValueTag.Quaternion => ReadQuaternion(field),
        var t => throw new MalformedMessageException($"{field}: unknown value type {(byte)t}"),
    };

    /// <summary>Throws unless the whole message has been read: trailing bytes mean a sender out of step.</summary>
    public void ExpectEnd(MessageKind kind)
    {
        if (!AtEnd) throw new MalformedMessageException($"{kind}: {source.AvailableBytes} unexpected bytes at the end");
    }

    private static MalformedMessageException Short(string field) => new($"{field}: message ends too early");
}
