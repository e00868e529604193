using System.Globalization;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// The rank texts the race shows, made once per rank (and per rival's name) and kept, so that the ranking pass
/// ten times a second builds no new strings.
/// </summary>
public static class RankTexts
{
    static readonly List<string> plain = new();
    static readonly Dictionary<(int, string), string> labels = new();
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

    /// <summary>A rival's label: its rank text, a line break and its name.</summary>
    public static string Label(int rank, string name)
    {
        lock (gate)
        {
            if (!labels.TryGetValue((rank, name), out var s)) labels[(rank, name)] = s = FormatRank(rank) + "\n" + name;
            return s;
        }
    }
}
