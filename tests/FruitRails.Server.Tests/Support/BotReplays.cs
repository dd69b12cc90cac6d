using FruitRails.Catalogue.Bot;
using FruitRails.Game.Replays;

namespace FruitRails.Server.Tests.Support;

/// <summary>Real replays: the level bot's runs, recorded as it played them headless.</summary>
public static class BotReplays
{
    public static Replay Record(int level, ulong seed)
    {
        using var session = new LevelSession(level, seed: seed);
        LevelPlayer.Play(session, new LevelBot(5));
        return ReplayChannel.Of(session.Runtime).LastRun ?? throw new InvalidOperationException("The run left no replay.");
    }

    /// <summary>The same run as recorded by <paramref name="userId"/> (the id is no part of what play decides).</summary>
    public static Replay Of(Replay replay, string userId)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return replay with { Header = replay.Header with { UserId = userId } };
    }
}
