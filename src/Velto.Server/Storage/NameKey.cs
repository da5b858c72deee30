using System.Text;

namespace Velto.Server.Storage;

/// <summary>
/// The one rule by which account names are the same, in every store: compatibility-normalised (NFKC)
/// and case-folded, so "Émile", "émile" and "ＥＭＩＬＥ"-like forms of one name are one account.
/// </summary>
public static class NameKey
{
    public static string Of(string name)
    {
        // A name that cannot be normalised (a lone surrogate) is refused before it is stored; as a lookup it keys as it is.
        var normal = name.IsNormalized(NormalizationForm.FormKC) ? name : TryNormalize(name);
        return normal.ToUpperInvariant().ToLowerInvariant();
    }

    /// <summary>
    /// Keys for names stored before keys were kept, oldest first. A later name that folds onto a taken
    /// key (two accounts a store once told apart) keeps its row under a key no login can give.
    /// </summary>
    public static List<(long Id, string Key)> ForOlderNames(IEnumerable<(long Id, string Name)> unkeyed, HashSet<string> taken)
    {
        var keys = new List<(long, string)>();
        foreach (var (id, name) in unkeyed)
        {
            var key = Of(name);
            keys.Add((id, taken.Add(key) ? key : key + "\0" + id));
        }
        return keys;
    }

    private static string TryNormalize(string name)
    {
        try
        {
            return name.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            return name;
        }
    }
}
