/*
 * Checks that a recorded run, played again by ReplayVerifier, gives the same result and checksums,
 * and that a changed one is refused or diverges. RecordedRun plays level 12 once with the bot, and
 * its replay and bytes are shared by the tests that need an ordinary run. The others record their
 * own, with different levels, looks, menus beforehand or a restart in the same scene. Tamper turns
 * the shared run into damaged files, and the Tamperings table pairs each damage with the expected
 * outcome and part of its reason.
 */
using FruitRails.Catalogue.Bot;
using FruitRails.Game.Options;
using FruitRails.Game.Replays;
using Xunit;

namespace FruitRails.Catalogue.Tests;

/// <summary>The bot's run of level 12, recorded as it played, once for every test here.</summary>
public sealed class RecordedRun
{
    // level 12: plain fruits of random kinds, a limited allowance of bullets
    public const int Level = 11;

    /// <summary>
    /// As a class fixture this is built once and shared, so no test may change the replay or the
    /// bytes; Tamper therefore works on copies.
    /// </summary>
    public RecordedRun()
    {
        Replay = Record(Level, 1234);
        Bytes = ReplayFile.Write(Replay);
    }

    public Replay Replay { get; }

    public byte[] Bytes { get; }

    /// <summary>
    /// Plays a level with the bot and returns the replay that the channel holds afterwards. The aim
    /// line is set before the caller's own preparation, so that preparation can still override it.
    /// The level is an index from 0: level 49 is passed as 48.
    /// </summary>
    public static Replay Record(int level, ulong seed, bool aimLine = false, Action<Engine.Runtime>? prepare = null)
    {
        using var session = new LevelSession(level, seed: seed, prepare: r =>
        {
            GameOptions.Of(r).AimLine = aimLine;
            prepare?.Invoke(r);
        });
        LevelPlayer.Play(session, new LevelBot(5));
        return ReplayChannel.Of(session.Runtime).LastRun ?? throw new InvalidOperationException("The run left no replay.");
    }
}

/// <summary>A run, recorded as it is played, verifies when played again headless; any change to it does not.</summary>
public sealed class ReplayVerifyTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    // the pass page's middle button, the page standing in the middle of the field
    private static readonly System.Numerics.Vector2 RetryButton = new(0f, -2.3f);

    [Fact]
    public void A_recorded_run_matches_when_played_again_from_its_file()
    {
        // These two checks keep the match below from being trivial: a run with hardly any shots or
        // checksums would agree with almost any replay of itself.
        Assert.True(run.Replay.Inputs.Count(i => i.Kind == ReplayInputKind.Shot) > 5, "too few shots to prove anything");
        Assert.True(run.Replay.Checksums.Count > 5, $"only {run.Replay.Checksums.Count} checksums");

        // Verifying the bytes rather than the object also takes the run through the file format,
        // so a value lost in writing or reading would show here.
        ReplayVerification verdict = ReplayVerifier.Verify(run.Bytes);

        Assert.True(verdict.Outcome == ReplayOutcome.Matched, verdict.ToString());
        Assert.Equal(run.Replay.Result, verdict.Reproduced);
        Assert.Null(verdict.FirstDivergedFrame);
    }

    [Fact]
    public void A_run_whose_aim_line_and_bot_looked_into_the_physics_world_verifies_without_them()
    {
        // level 49: fruits roll loose down chains of rails; a query between two steps once changed how they rolled
        Replay replay = RecordedRun.Record(48, 7, aimLine: true);

        ReplayVerification verdict = ReplayVerifier.Verify(replay);

        Assert.True(verdict.Outcome == ReplayOutcome.Matched, verdict.ToString());
    }

    [Theory]
    [InlineData("reduced motion")]
    [InlineData("menus before the level")]
    public void A_run_verifies_whatever_the_looks_and_the_menus_before_it(string setting)
    {
        // level 49: loose fruits roll and wiggle; the wiggle turns their bodies, so it must follow the run alone
        Replay replay = RecordedRun.Record(48, 11, prepare: r =>
        {
            if (setting == "reduced motion")
            {
                GameOptions.Of(r).ReducedMotion = true;
                return;
            }
            // a few frames of menus, with a shake in them, before the level's scene
            Engine.Scenes.GameObject menu = r.CreateObject("menu_look");
            // These steps advance the runtime before the level begins. Anything in the run that
            // depended on time or tweens since the runtime's start, not the level's, would differ
            // in the verifier, which sees none of these menus.
            for (int i = 0; i < 7; i++)
            {
                Engine.Tweens.TweenExtensions.DOShakeRotation(menu.Transform, 0.2f, 5f);
                r.Step();
            }
        });

        ReplayVerification verdict = ReplayVerifier.Verify(replay);

        Assert.True(verdict.Outcome == ReplayOutcome.Matched, verdict.ToString());
    }

    [Fact]
    public void A_run_started_again_from_the_result_page_verifies_as_a_fresh_one()
    {
        using var session = new LevelSession(RecordedRun.Level, seed: 99);
        LevelPlayer.Play(session, new LevelBot(5));
        Replay first = ReplayChannel.Of(session.Runtime).LastRun!;
        // the pass page's retry: the level starts again in the same scene, over what the first run left
        session.Step(300);
        session.Host.ClickWorld(RetryButton);
        // The click only asks for a restart; the session has to reach the playing state again
        // before the bot may begin, and 900 frames is the limit for that.
        Assert.True(session.Host.Until(() => session.Playing, 900), "the level did not start again");
        LevelPlayer.Play(session, new LevelBot(6));
        Replay second = ReplayChannel.Of(session.Runtime).LastRun!;

        // LastRun could still hold the first replay if the second was never recorded. That one
        // would verify too, and the test would prove nothing about restarting.
        Assert.NotSame(first, second);
        Assert.Equal(first.Header.LevelDigest, second.Header.LevelDigest);
        ReplayVerification verdict = ReplayVerifier.Verify(second);
        Assert.True(verdict.Outcome == ReplayOutcome.Matched, verdict.ToString());
    }

    /// <summary>
    /// The numbers are level numbers from 1, hence the minus one when recording. The text only
    /// serves the failure messages.
    /// </summary>
    [Theory]
    [InlineData(3, "stones among the fruits")]
    [InlineData(14, "bonus fruits and mallets")]
    [InlineData(30, "bombs standing in the field")]
    [InlineData(37, "bombs riding the rails")]
    [InlineData(47, "chains spilling into pits, loose fruits wiggling")]
    [InlineData(54, "a clock over chains and pits")]
    public void A_run_played_with_its_looks_and_sounds_matches_in_the_verifier_that_makes_neither(int level, string what)
    {
        // recorded as the game plays it: sounds and music made, every break flying apart in fragments and juice
        Replay replay = RecordedRun.Record(level - 1, 3);
        List<ReplayInput> shots = [.. replay.Inputs.Where(i => i.Kind == ReplayInputKind.Shot)];
        Assert.True(shots.Count > 3, $"level {level}: too few shots to prove anything");

        ReplayVerification verdict = ReplayVerifier.Verify(replay);
        // The middle shot has play both before and after it: of 9 shots, the one at index 4 goes.
        ReplayInput dropped = shots[shots.Count / 2];
        // The same replay without that shot must diverge, which shows that the match above is
        // earned and not given to whatever is passed in.
        ReplayVerification tampered = ReplayVerifier.Verify(replay with { Inputs = [.. replay.Inputs.Where(i => i != dropped)] });

        Assert.True(verdict.Outcome == ReplayOutcome.Matched, $"level {level} ({what}): {verdict}");
        Assert.Equal(replay.Result, verdict.Reproduced);
        Assert.True(tampered.Outcome == ReplayOutcome.Diverged, $"level {level} ({what}), a shot dropped: {tampered}");
    }

    [Fact]
    public void Eight_verifications_at_once_on_eight_threads_all_match()
    {
        var verdicts = new ReplayVerification[8];
        // The threads share only the input bytes. Each writes its own array slot, so no lock is
        // needed, and i is a separate variable in each lambda.
        Thread[] threads = [.. Enumerable.Range(0, verdicts.Length).Select(i => new Thread(() => verdicts[i] = ReplayVerifier.Verify(run.Bytes)))];
        foreach (Thread t in threads)
        {
            t.Start();
        }
        // Joining all threads before reading ensures that every slot is filled and its write
        // visible to this thread.
        foreach (Thread t in threads)
        {
            t.Join();
        }

        Assert.All(verdicts, v => Assert.True(v.Outcome == ReplayOutcome.Matched, v.ToString()));
    }

    /// <summary>
    /// Changes to what happened in the run diverge; damaged bytes, or a header the verifier will
    /// not play, are refused. The changed seed is the header change that diverges: the run can be
    /// played, but already differs at the first checksum. The trailing space in that text keeps
    /// checksum 10 or later from matching.
    /// </summary>
    public static TheoryData<string, ReplayOutcome, string> Tamperings => new()
    {
        { "changed score", ReplayOutcome.Diverged, "score" },
        { "passed claimed for a failed run", ReplayOutcome.Diverged, "passed" },
        { "shot added", ReplayOutcome.Diverged, "" },
        { "shot moved half a second later", ReplayOutcome.Diverged, "" },
        { "shot dropped", ReplayOutcome.Diverged, "" },
        { "checksum dropped", ReplayOutcome.Diverged, "checksum" },
        { "changed checksum", ReplayOutcome.Diverged, "checksum" },
        { "changed seed", ReplayOutcome.Diverged, "checksum 1 " },
        { "other level's digest", ReplayOutcome.Refused, "does not hold" },
        { "unknown level digest", ReplayOutcome.Refused, "unknown level digest" },
        { "stale rules version", ReplayOutcome.Refused, "rules version" },
        { "endless mode", ReplayOutcome.Refused, "names no level" },
        { "game speed the game does not offer", ReplayOutcome.Refused, "game speed" },
        { "truncated file", ReplayOutcome.Refused, "CRC-32" },
        { "one byte flipped", ReplayOutcome.Refused, "CRC-32" },
        { "random bytes", ReplayOutcome.Refused, "FRRP" },
        { "empty file", ReplayOutcome.Refused, "FRRP" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_changed_replay_is_refused_or_diverges_with_its_reason(string tampering, ReplayOutcome expected, string reasonPart)
    {
        ReplayVerification verdict = ReplayVerifier.Verify(Tamper(run.Replay, run.Bytes, tampering));

        Assert.True(verdict.Outcome == expected, verdict.ToString());
        Assert.Contains(reasonPart, verdict.Reason, StringComparison.Ordinal);
        // A diverged verdict must carry a frame and a refused one must not, as a refused replay
        // has no frame at which it went wrong.
        Assert.Equal(expected == ReplayOutcome.Diverged, verdict.FirstDivergedFrame is not null);
    }

    private static byte[] Tamper(Replay replay, byte[] bytes, string tampering)
    {
        ReplayHeader h = replay.Header;
        // A new list, because Replace writes into it and the replay belongs to the shared fixture.
        List<ReplayInput> inputs = [.. replay.Inputs];
        // Index of the first shot, which several cases change. Without any shot it would be -1,
        // and the cases that read the shot would throw.
        int shot = inputs.FindIndex(i => i.Kind == ReplayInputKind.Shot);
        // Builds the changed replay. Damage to the bytes is handled by the second switch, but its
        // names are listed here as null so that a misspelt name reaches the throw. Moved or added
        // shots are sorted by frame again, keeping the order of inputs within a frame, since
        // OrderBy is stable. At 60 frames a second, 30 frames are the half second in the case's
        // name.
        Replay changed = tampering switch
        {
            "changed score" => replay with { Result = replay.Result with { Score = replay.Result.Score + 100 } },
            "passed claimed for a failed run" => replay with { Result = replay.Result with { Passed = !replay.Result.Passed } },
            "shot added" => replay with { Inputs = [.. inputs.Append(inputs[shot] with { Frame = inputs[shot].Frame + 20 }).OrderBy(i => i.Frame)] },
            "shot moved half a second later" => replay with { Inputs = [.. Replace(inputs, shot, inputs[shot] with { Frame = inputs[shot].Frame + 30 }).OrderBy(i => i.Frame)] },
            "shot dropped" => replay with { Inputs = [.. inputs.Where((_, i) => i != shot)] },
            "checksum dropped" => replay with { Checksums = [.. replay.Checksums.Where((_, i) => i != 2)] },
            "changed checksum" => replay with { Checksums = [.. replay.Checksums.Select((c, i) => i == 3 ? c ^ 1 : c)] },
            "changed seed" => replay with { Header = h with { Seed = h.Seed + 1 } },
            "other level's digest" => replay with { Header = h with { LevelDigest = RecordedRun.Record(0, 1).Header.LevelDigest } },
            "unknown level digest" => replay with { Header = h with { LevelDigest = new string('0', 32) } },
            "stale rules version" => replay with { Header = h with { RulesVersion = ReplayRules.Current - 1 } },
            "endless mode" => replay with { Header = h with { Mode = ReplayMode.Endless } },
            "game speed the game does not offer" => replay with { Header = h with { GameSpeed = 3f } },
            "truncated file" => null!,
            "one byte flipped" => null!,
            "random bytes" => null!,
            "empty file" => null!,
            _ => throw new ArgumentOutOfRangeException(nameof(tampering), tampering, null),
        };
        // A changed replay is written out as a proper file, so the verifier gets past the file
        // checks to the change itself. The byte cases damage the finished file instead: 300 bytes
        // are cut to 200, or one bit of the middle byte is flipped. The "random" bytes come from a
        // fixed formula, beginning 0 and 239, so a failure can be repeated.
        return tampering switch
        {
            "truncated file" => bytes[..(bytes.Length * 2 / 3)],
            "one byte flipped" => [.. bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0x10) : b)],
            "random bytes" => [.. Enumerable.Range(0, bytes.Length).Select(i => (byte)((i * 7919) ^ (i >> 3)))],
            "empty file" => [],
            _ => ReplayFile.Write(changed),
        };
    }

    /// <summary>
    /// Changes the list it is given and returns the same one, only so that the call can be chained;
    /// pass a copy.
    /// </summary>
    private static List<ReplayInput> Replace(List<ReplayInput> inputs, int index, ReplayInput input)
    {
        inputs[index] = input;
        return inputs;
    }
}
