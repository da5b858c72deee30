namespace Velto.Online.Identity;

/// <summary>Where the identity client keeps a login between runs (the game: a file of its data folder only its owner may read).</summary>
public interface ILoginMemory
{
    string? Recall();
    void Remember(string login);
    void Forget();
}
