namespace Velto.Online.Security;

/// <summary>The handshakes of one proved address: how many wait for confirmation, and its rate's bucket.</summary>
internal sealed class AddressHandshakes(double tokens, double now)
{
    public int Pending { get; set; }
    public double Tokens { get; set; } = tokens;
    public double Last { get; set; } = now;
}
