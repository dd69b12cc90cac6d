using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Replays;

/// <summary>
/// Readies a process for verifying: records a short run of the first level headless (a press every quarter second
/// at the top of the field), verified then on every thread that will verify, so the level table, the play scene's
/// first compilations and the optimised tiers of its hot code are paid before the first replay that counts.
/// </summary>
public static class VerifierWarmUp
{
    private const int LevelIndex = 0;
    private const int PressEvery = 15;
    private const int MaxFrames = 60 * 120;

    /// <summary>Records the warm-up run; null when the level does not end in time (nothing to verify then).</summary>
    public static Replay? Record(string? streamingAssets = null)
    {
        using HeadlessHost host = ReplayVerifier.NewHost(streamingAssets ?? ReplayVerifier.DefaultStreamingAssets, lean: false);
        host.Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, LevelIndex);
        ReplayChannel channel = ReplayChannel.Of(host.Runtime);
        host.LoadScene(ConstDef.SCENE_MAIN_EN);
        host.Step();
        MainController? game = host.Find("GameController")?.GetComponent<MainController>();
        if (game is null)
        {
            return null;
        }
        Vector2 at = host.Runtime.Camera.WorldToScreen(new Vector2(0f, 4f));
        for (int frame = 0; channel.LastRun is null && frame < MaxFrames; frame++)
        {
            if (frame % PressEvery == 0)
            {
                host.Press(at);
                host.Step();
                host.Release(at);
            }
            else
            {
                host.Step();
            }
        }
        return channel.LastRun;
    }

    /// <summary>
    /// The digests of the levels this process verifies, for a process that reads replay headers without loading the
    /// level file itself; throws <see cref="ConfigFileException"/> when it is unreadable.
    /// </summary>
    public static IReadOnlyList<string> LevelDigests(string? streamingAssets = null) =>
        LevelTable.Of(streamingAssets ?? ReplayVerifier.DefaultStreamingAssets).Digests;

    /// <summary>
    /// Verifies <paramref name="run"/> <paramref name="rounds"/> times on the calling thread. Throws when it does not
    /// match: a verifier that cannot reproduce its own run must not serve.
    /// </summary>
    public static void Verify(Replay run, int rounds, string? streamingAssets = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(run);
        for (int i = 0; i < rounds; i++)
        {
            ReplayVerification verdict = ReplayVerifier.Verify(run, streamingAssets, cancel);
            if (verdict.Outcome != ReplayOutcome.Matched)
            {
                throw new InvalidOperationException("the verifier does not reproduce its own warm-up run: " + verdict.Reason);
            }
        }
    }
}
