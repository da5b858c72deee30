using System.Text;
using Velto.Engine.Platform;
using Velto.Online.Identity;

namespace Velto.Game.platform;

/// <summary>The identity login the game keeps between runs: one file of the data folder that only its owner may read.</summary>
public sealed class RememberedLogin(DataFolder folder) : ILoginMemory
{
    public const string File = "/identitylogin.txt";

    // A token and its expiry fit many times over; a larger file is not one of ours.
    private const int MaxBytes = 512;

    public string? Recall()
    {
        if (!folder.Exists(File)) return null;
        Span<byte> buffer = stackalloc byte[MaxBytes];
        try
        {
            var length = folder.Read(File, buffer);
            return length < 0 ? null : Encoding.UTF8.GetString(buffer[..length]);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Remember(string login) => folder.WriteText(File, login, ownerOnly: true);

    public void Forget() => folder.Delete(File);
}
