/*
 * Plays the part of the replay verifier without the game engine. Replay writes the wanted outcome
 * into the replay text itself; Inspect reads the user, board, level and day back, and Verify
 * waits, counts the run and gives the written verdict. Both go through Parts, which refuses other
 * data.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using FruitRails.Server.Storage;
using FruitRails.Server.Verification;

namespace FruitRails.Server.Tests.Support;

/// <summary>
/// A stand-in for the replay library, for the queue, pool and board tests: a "replay" is the text
/// <c>FAKE|user|board|level|day|score|verdict|milliseconds</c>; verifying it takes that long and gives that verdict.
/// </summary>
public sealed class FakeReplayChecker : IReplayChecker
{
    /// <summary>
    /// Counts runs by the GUID at the end of the replay. Workers call Verify in parallel, so the
    /// dictionary must be thread-safe.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _verified = new(StringComparer.Ordinal);

    /// <summary>How many times each replay was played to the end.</summary>
    public IReadOnlyDictionary<string, int> Verified => _verified;

    /// <summary>
    /// The GUID makes replays with equal arguments differ. The user must not contain the separator,
    /// or Parts finds more than nine fields and refuses.
    /// </summary>
    public static string Replay(string user, long score, int level = 0, string verdict = "match", int milliseconds = 0, BoardType board = BoardType.LevelTotal, string day = "") =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"FAKE|{user}|{(int)board}|{level}|{day}|{score}|{verdict}|{milliseconds}|{Guid.NewGuid():N}")));

    public ReplayTicket Inspect(byte[] replay)
    {
        string[] parts = Parts(replay);
        return new ReplayTicket(
            parts[1],
            (BoardType)int.Parse(parts[2], CultureInfo.InvariantCulture),
            int.Parse(parts[3], CultureInfo.InvariantCulture),
            parts[4].Length == 0 ? null : DateOnly.ParseExact(parts[4], "yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    public ReplayProof Verify(byte[] replay, CancellationToken cancellationToken)
    {
        string[] parts = Parts(replay);
        // Waits on the token's handle, so that stopping the server ends the wait early.
        cancellationToken.WaitHandle.WaitOne(int.Parse(parts[7], CultureInfo.InvariantCulture));
        // Comes before the count, so a cancelled run is not recorded as played.
        cancellationToken.ThrowIfCancellationRequested();
        // Counted before the verdict, so a run that throws is included.
        _verified.AddOrUpdate(parts[8], 1, (_, n) => n + 1);
        long score = long.Parse(parts[5], CultureInfo.InvariantCulture);
        return parts[6] switch
        {
            "match" => new ReplayProof(ProofOutcome.Matched, "matched", score),
            "diverge" => new ReplayProof(ProofOutcome.Diverged, "checksum differs at run frame 600", 0),
            "throw" => throw new InvalidOperationException("the engine fell over"),
            _ => ReplayProof.Refused("mode not supported by this build"),
        };
    }

    private static string[] Parts(byte[] replay)
    {
        string[] parts = Encoding.UTF8.GetString(replay).Split('|');
        return parts.Length == 9 && parts[0] == "FAKE" ? parts : throw new ReplayRefusedException("not a replay file");
    }
}
