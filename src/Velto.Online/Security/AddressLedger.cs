namespace Velto.Online.Security;

/// <summary>
/// What one address holds of a layer: its handshakes waiting for confirmation and its rate's bucket, and the
/// bytes reassembly holds for its links' half-sent messages.
/// </summary>
internal sealed class AddressLedger(double tokens, double now)
{
    public int Pending { get; set; }
    public double Tokens { get; set; } = tokens;
    public double Last { get; set; } = now;
    public long ReassemblyBytes { get; set; }

    /// <summary>When the layer last used the record; an unused one is forgotten.</summary>
    public double Touched { get; set; } = now;
}
