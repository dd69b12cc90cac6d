using FruitRails.Game.Net;

namespace FruitRails.Reliability.Fuzz;

/// <summary>The older ranking text of the GET leaderboard answer.</summary>
public sealed class RankingTextTarget : FuzzTarget
{

    public override void Run(ReadOnlySpan<byte> input) => _ = RankingText.Parse(FuzzInput.Text(input));
}
