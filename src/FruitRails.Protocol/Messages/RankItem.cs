namespace FruitRails.Protocol.Messages;

/// <summary>One leaderboard row inside a <see cref="RankList"/>. Members are written in declaration order.</summary>
public sealed class RankItem
{
    /// <summary>The player's display name.</summary>
    public string? name;

    /// <summary>The player's best total.</summary>
    public long totalScore;
}
