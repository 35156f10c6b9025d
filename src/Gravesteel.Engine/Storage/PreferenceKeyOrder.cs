namespace Gravesteel.Engine.Storage;

/// <summary>
/// Orders keys by Unicode code point, which is the order SQLite gives text stored as UTF-8 with its default
/// collation, so both stores list their keys alike (plain ordinal order differs for characters beyond U+FFFF).
/// </summary>
internal sealed class PreferenceKeyOrder : IComparer<string>
{
    public static readonly PreferenceKeyOrder Instance = new();

    private PreferenceKeyOrder()
    {
    }

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        if (x is null)
        {
            return -1;
        }

        if (y is null)
        {
            return 1;
        }

        var left = x.EnumerateRunes();
        var right = y.EnumerateRunes();
        while (true)
        {
            var leftMore = left.MoveNext();
            var rightMore = right.MoveNext();
            if (!leftMore || !rightMore)
            {
                return leftMore.CompareTo(rightMore);
            }

            var order = left.Current.Value.CompareTo(right.Current.Value);
            if (order != 0)
            {
                return order;
            }
        }
    }

    /// <summary>Sorts a copy of the entries into key order.</summary>
    public static StoredPreference[] Sorted(IEnumerable<StoredPreference> entries)
    {
        var sorted = entries.ToArray();
        Array.Sort(sorted, (a, b) => Instance.Compare(a.Key, b.Key));
        return sorted;
    }
}
