using System.Numerics;
using System.Text;
using LiteNetLib.Utils;

namespace Velto.Online.Protocol;

/// <summary>Writes the fields <see cref="WireReader"/> reads, in the same encodings.</summary>
public static class WireWriter
{
    public static void PutKind(this NetDataWriter w, MessageKind kind) => w.Put((byte)kind);

    public static void PutVector3(this NetDataWriter w, Vector3 v)
    {
        w.Put(v.X);
        w.Put(v.Y);
        w.Put(v.Z);
    }

    public static void PutQuaternion(this NetDataWriter w, Quaternion q)
    {
        w.Put(q.X);
        w.Put(q.Y);
        w.Put(q.Z);
        w.Put(q.W);
    }

    public static void PutCount(this NetDataWriter w, int count) => w.Put(checked((ushort)count));

    /// <summary>A UTF-8 string with its byte length in front; callers clip or check the length first.</summary>
    public static void PutString(this NetDataWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetByteCount(text);
        w.Put(checked((ushort)bytes));
        w.EnsureFit(bytes);
        Encoding.UTF8.GetBytes(text, 0, text.Length, w.Data, w.Length);
        w.SetPosition(w.Length + bytes);
    }

    /// <summary>A counted list of properties: each key, then its tagged value.</summary>
    public static void PutProperties(this NetDataWriter w, IReadOnlyCollection<KeyValuePair<string, object>> pairs)
    {
        w.PutCount(pairs.Count);
        foreach (var (k, v) in pairs)
        {
            w.PutString(k);
            w.PutValue(v);
        }
    }

    /// <summary>A tagged value; throws for a type the wire does not carry.</summary>
    public static void PutValue(this NetDataWriter w, object? value)
    {
        switch (value)
        {
            case int i: w.Put((byte)ValueTag.Int); w.Put(i); break;
            case float f: w.Put((byte)ValueTag.Float); w.Put(f); break;
            case string s: w.Put((byte)ValueTag.String); w.PutString(s); break;
            case bool b: w.Put((byte)ValueTag.Bool); w.Put(b); break;
            case Vector3 v: w.Put((byte)ValueTag.Vector3); w.PutVector3(v); break;
            case Quaternion q: w.Put((byte)ValueTag.Quaternion); w.PutQuaternion(q); break;
            default:
                throw new ArgumentException(
                    $"A {value?.GetType().Name ?? "null"} cannot be sent: use int, float, string, bool, Vector3 or Quaternion.");
        }
    }
}
