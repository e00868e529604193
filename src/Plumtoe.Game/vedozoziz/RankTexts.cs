using System.Globalization;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// The rank texts the race shows, made once per rank (and per rival's name) and kept, so that the ranking pass
/// ten times a second builds no new strings. The kept texts sit in collections of strings only: those come
/// precompiled with the runtime, where a collection keyed by a pair would be compiled on the frame the race
/// first ranks its runners.
/// </summary>
public static class RankTexts
{
    static readonly List<string> plain = new();
    /// <summary>Per rival's name, its labels by rank (rank 1 first).</summary>
    static readonly Dictionary<string, List<string?>> labels = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>" 1st", " 2nd", " 3rd", then the number followed by " th".</summary>
    public static string FormatRank(int rank) => rank switch
    {
        1 => " 1st",
        2 => " 2nd",
        3 => " 3rd",
        _ => rank.ToString(CultureInfo.InvariantCulture) + " th",
    };

    /// <summary>The rank as a plain number ("1", "2", ...).</summary>
    public static string Plain(int rank)
    {
        if (rank < 1) return rank.ToString(CultureInfo.InvariantCulture);
        lock (gate)
        {
            while (plain.Count < rank) plain.Add((plain.Count + 1).ToString(CultureInfo.InvariantCulture));
            return plain[rank - 1];
        }
    }

    /// <summary>
    /// Makes every rank text a race of <paramref name="runners"/> can show for the rival named, so that none is
    /// made on the frame a rival first reaches a rank.
    /// </summary>
    public static void Prepare(int runners, string rival)
    {
        Plain(runners);
        for (int rank = 1; rank <= runners; rank++) Label(rank, rival);
    }

    /// <summary>A rival's label: its rank text, a line break and its name.</summary>
    public static string Label(int rank, string name)
    {
        if (rank < 1) return FormatRank(rank) + "\n" + name;
        lock (gate)
        {
            if (!labels.TryGetValue(name, out var byRank)) labels[name] = byRank = new List<string?>();
            while (byRank.Count < rank) byRank.Add(null);
            return byRank[rank - 1] ??= FormatRank(rank) + "\n" + name;
        }
    }
}
