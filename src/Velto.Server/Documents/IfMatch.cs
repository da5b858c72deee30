using System.Globalization;

namespace Velto.Server.Documents;

/// <summary>
/// A write's If-Match: * (any current record) or a list of ETags compared strongly, so a weak one
/// (W/"3") never matches, as HTTP asks of If-Match.
/// </summary>
public sealed class IfMatch
{
    private readonly HashSet<long> _versions;
    private readonly bool _any;

    private IfMatch(bool any, HashSet<long> versions)
    {
        _any = any;
        _versions = versions;
    }

    public bool Matches(long version) => _any || _versions.Contains(version);

    /// <summary>The header's condition, or why it is not one.</summary>
    public static (IfMatch? Value, string? Problem) Parse(string header)
    {
        if (header.Trim() == "*") return (new IfMatch(true, []), null);
        var versions = new HashSet<long>();
        foreach (var item in header.Split(',', StringSplitOptions.TrimEntries))
        {
            var weak = item.StartsWith("W/", StringComparison.Ordinal);
            var tag = weak ? item[2..] : item;
            var quoted = tag.Length >= 2 && tag[0] == '"' && tag[^1] == '"' && !tag[1..^1].Contains('"');
            if (!quoted) return (null, "If-Match takes * or the ETag a GET answered, such as \"3\".");
            if (!weak && long.TryParse(tag[1..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var version)) versions.Add(version);
        }
        return (new IfMatch(false, versions), null);
    }
}
