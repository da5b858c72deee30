using Velto.Engine.Platform;
using Velto.Online.Identity;

namespace Velto.Game.platform;

/// <summary>The identity login the game keeps between runs: one file of the data folder that only its owner may read.</summary>
public sealed class RememberedLogin(DataFolder folder) : ILoginMemory
{
    public const string File = "/identitylogin.txt";

    public string? Recall() => folder.Exists(File) ? folder.ReadText(File) : null;

    public void Remember(string login) => folder.WriteText(File, login, ownerOnly: true);

    public void Forget() => folder.Delete(File);
}
