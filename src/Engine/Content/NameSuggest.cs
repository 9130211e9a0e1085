/*
 * Picks the known name closest to a misspelt one by edit distance, and words it as a hint that is
 * empty when nothing is close enough.
 */
namespace Engine.Content;

/// <summary>"did you mean" hints: the closest known name by edit distance, ignoring case.</summary>
public static class NameSuggest
{
    public static string? Nearest(string wrong, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = Distance(wrong.ToLowerInvariant(), k.ToLowerInvariant());
            // Equal distances go to the ordinally smaller name, so the answer does not depend on
            // the order of the known names.
            if (d < bestDistance || (d == bestDistance && best is not null && string.CompareOrdinal(k, best) < 0))
            {
                bestDistance = d;
                best = k;
            }
        }
        if (best is null) return null;
        // The limit is a third of the longer name but at least 2: a 5-letter pair allows 2 edits,
        // a 12-letter one 4.
        int allowed = System.Math.Max(2, System.Math.Max(wrong.Length, best.Length) / 3);
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>" (did you mean 'x'?)" or nothing.</summary>
    public static string Hint(string wrong, IEnumerable<string> known) =>
        Nearest(wrong, known) is { } n ? $" (did you mean '{n}'?)" : "";

    static int Distance(string a, string b)
    {
        // Beyond 64 characters only equality counts; the huge distance fails the caller's limit.
        if (a.Length > 64 || b.Length > 64) return a == b ? 0 : int.MaxValue / 2;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                // Cheapest of an insertion, a deletion, or a match or substitution.
                cur[j] = System.Math.Min(System.Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
