/*
 * Orders leaderboard positions so that an ascending sort puts the best rank first; Order and the
 * four operators all go through CompareTo, so left < right means that left ranks above right.
 */
namespace FruitRails.Server.Storage;

/// <summary>A leaderboard position: higher score first, then earlier achievement, then id (ordinal).</summary>
public readonly record struct RankKey(long Score, long AchievedAt, string UserId) : IComparable<RankKey>
{
    public static IComparer<RankKey> Order { get; } = Comparer<RankKey>.Create((a, b) => a.CompareTo(b));

    public int CompareTo(RankKey other)
    {
        // The operands are swapped to sort scores downwards: comparing 900 with 700 evaluates
        // 700.CompareTo(900), which is negative, so 900 comes first.
        int byScore = other.Score.CompareTo(Score);
        if (byScore != 0)
        {
            return byScore;
        }
        int byTime = AchievedAt.CompareTo(other.AchievedAt);
        return byTime != 0 ? byTime : string.CompareOrdinal(UserId, other.UserId);
    }

    public static bool operator <(RankKey left, RankKey right) => left.CompareTo(right) < 0;

    public static bool operator >(RankKey left, RankKey right) => left.CompareTo(right) > 0;

    public static bool operator <=(RankKey left, RankKey right) => left.CompareTo(right) <= 0;

    public static bool operator >=(RankKey left, RankKey right) => left.CompareTo(right) >= 0;
}
