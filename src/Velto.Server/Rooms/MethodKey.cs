namespace Velto.Server.Rooms;

/// <summary>
/// A method through a view, named by its UTF-8 bytes where they lie, so finding a call's group decodes nothing.
/// The names were checked as strict UTF-8, so equal bytes are equal names.
/// </summary>
internal readonly struct MethodKey : IEquatable<MethodKey>
{
    private readonly byte[] _bytes;
    private readonly int _start, _length;

    public MethodKey(int viewId, byte[] bytes, int start, int length) => (ViewId, _bytes, _start, _length) = (viewId, bytes, start, length);

    public int ViewId { get; }
    private ReadOnlySpan<byte> Name => _bytes.AsSpan(_start, _length);

    /// <summary>A key holding only the name, for a group to keep without holding on to the call it came from.</summary>
    public MethodKey Own() => new(ViewId, Name.ToArray(), 0, _length);

    public bool Equals(MethodKey other) => ViewId == other.ViewId && Name.SequenceEqual(other.Name);

    public override bool Equals(object? obj) => obj is MethodKey other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(ViewId);
        hash.AddBytes(Name);
        return hash.ToHashCode();
    }
}
