/*
 * Judges replay files with the game's own replay code, in two depths. Inspect reads the file and
 * checks only what its header claims, giving the ticket a job is queued from; Verify plays the run
 * again and gives the proof. They report a bad file differently: Inspect throws
 * ReplayRefusedException, while Verify returns a refused proof. Both use the same level data
 * folder, where null stands for the shipped one.
 */
using System.Globalization;
using FruitRails.Game.Replays;
using FruitRails.Server.Configuration;
using FruitRails.Server.Storage;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Verification;

/// <summary>The replay library of the game build shipped beside the server, against its level data.</summary>
public sealed class ShippedReplayChecker : IReplayChecker
{
    private readonly string? _streamingAssets;

    public ShippedReplayChecker(IOptions<VerificationOptions> options)
        : this(options?.Value.StreamingAssets)
    {
    }

    /// <param name="streamingAssets">The level data folder; null or empty: the one shipped beside the server.</param>
    public ShippedReplayChecker(string? streamingAssets)
    {
        _streamingAssets = string.IsNullOrEmpty(streamingAssets) ? null : streamingAssets;
    }

    /// <summary>
    /// The digest lookup runs only for level replays; endless and daily ones never call it.
    /// </summary>
    public ReplayTicket Inspect(byte[] replay) => Inspect(replay, digest => ReplayVerifier.KnowsLevelDigest(digest, _streamingAssets));

    /// <summary><see cref="Inspect(byte[])"/> with the level digests known told by <paramref name="knowsLevel"/>.</summary>
    internal static ReplayTicket Inspect(byte[] replay, Func<string, bool> knowsLevel)
    {
        ReplayHeader header;
        try
        {
            header = ReplayFile.Read(replay).Header;
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayRefusedException(e.Reason, e);
        }
        // Only an equal version passes, so replays of older and of newer rules are both refused
        // here.
        if (header.RulesVersion != ReplayRules.Current)
        {
            throw new ReplayRefusedException(string.Create(CultureInfo.InvariantCulture, $"rules version {header.RulesVersion}; this server verifies rules version {ReplayRules.Current}"));
        }
        // Arm order matters: the first level arm catches unknown digests, so the second sees only
        // known ones. A daily date is passed on even when null; ReplayIntake refuses that.
        return header.Mode switch
        {
            ReplayMode.Level when !knowsLevel(header.LevelDigest) =>
                throw new ReplayRefusedException($"unknown level digest '{header.LevelDigest}'"),
            ReplayMode.Level => new ReplayTicket(header.UserId, BoardType.LevelTotal, header.LevelIndex, null),
            ReplayMode.Endless => new ReplayTicket(header.UserId, BoardType.Endless, -1, null),
            ReplayMode.Daily => new ReplayTicket(header.UserId, BoardType.Daily, -1, header.DailyDate),
            _ => throw new ReplayRefusedException("mode not supported by this build"),
        };
    }

    /// <summary>
    /// Cancellation is not turned into a proof: it leaves as an exception, which the calling worker
    /// handles.
    /// </summary>
    public ReplayProof Verify(byte[] replay, CancellationToken cancellationToken)
    {
        Replay run;
        try
        {
            run = ReplayFile.Read(replay);
        }
        catch (ReplayFormatException e)
        {
            return ReplayProof.Refused(e.Reason);
        }
        ReplayVerification verdict = ReplayVerifier.Verify(run, _streamingAssets, cancellationToken);
        // A match without a reproduced result falls through to the last arm and is refused. A
        // level run that matched but was not passed stays Matched with score 0, whereas an endless
        // run keeps its score whether passed or not.
        return verdict.Outcome switch
        {
            // a level's verified score is a pass's; an endless or daily run always ends, and its score counts
            ReplayOutcome.Matched when verdict.Reproduced is { } result => result.Passed || run.Header.Mode != ReplayMode.Level
                ? new ReplayProof(ProofOutcome.Matched, "matched", result.Score)
                : new ReplayProof(ProofOutcome.Matched, "matched; the level was not passed", 0),
            ReplayOutcome.Diverged => new ReplayProof(ProofOutcome.Diverged, verdict.FirstDivergedFrame is long frame
                ? string.Create(CultureInfo.InvariantCulture, $"{verdict.Reason} (run frame {frame})")
                : verdict.Reason, 0),
            _ => ReplayProof.Refused(verdict.Reason),
        };
    }
}
