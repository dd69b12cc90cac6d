/*
 * Builds a headless runtime, loads the endless scene and returns from the constructor only when
 * the run is in play, so tests can use Controller and Run at once. ShootFor then plays the run by
 * clicking on fruit that Target picks, one frame at a time.
 */
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Config;
using FruitRails.Game.Endless;
using FruitRails.Game.Play;
using FruitRails.Testing.Play;
using Xunit;

namespace FruitRails.Game.Tests.Endless;

/// <summary>The real endless scene on the shipped level file, headless on the fixed clock.</summary>
internal sealed class EndlessHost : IDisposable
{
    /// <param name="tipFrameSeconds">The frame time until the first wave plays (a window's first frames may be longer).</param>
    public EndlessHost(ulong? seed = null, DateOnly? daily = null, Action<Runtime>? prepare = null, float? tipFrameSeconds = null)
    {
        Host = new HeadlessHost(runtime =>
        {
            EndlessScene.Register(runtime, FruitRails.Game.Scenes.GamePlayScene.Parts);
            MemoryPlayRecords.Install(runtime);
            runtime.Scenes.Register(ConstDef.SCENE_SELECT_EN, _ => { });
            runtime.Scenes.Register(ConstDef.SCENE_SELECT_ZH, _ => { });
        }, new HeadlessOptions { ThrowOnComponentError = true });
        // Seed, daily date and the caller's own preparation all go in before LoadScene, so the
        // scene finds them when it starts.
        Runtime.Run.NextSeed = seed;
        Runtime.Service(() => new EndlessStart()).Daily = daily;
        prepare?.Invoke(Runtime);
        float frame = Host.FrameSeconds;
        Host.FrameSeconds = tipFrameSeconds ?? frame;
        Host.LoadScene(ConstDef.SCENE_LIMITLESS);
        Host.Step();
        Assert.True(Host.Until(() => Controller.mGameState == MainController.EPlayState.EPlaying, 900), "the run never started");
        // The normal frame time returns only once play has begun; a longer tip frame never reaches
        // the waves.
        Host.FrameSeconds = frame;
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public MainController Controller => Host.Require("GameController").GetComponent<MainController>()!;

    public EndlessRun Run => Host.Require("GameController").GetComponent<EndlessRun>()!;

    /// <summary>Presses at the fruit nearest its rail's end every <paramref name="every"/> frames until the run ends or the frames run out.</summary>
    public void ShootFor(int frames, int every = 20)
    {
        for (int f = 0; f < frames && !Run.Over; f++)
        {
            // With every at 20 the clicks fall on frames 0, 20 and 40. Without a target the frame
            // still runs, only unclicked. Zero would divide by zero.
            if (f % every == 0 && Target() is { } at)
            {
                Host.Click(Runtime.Camera.WorldToScreen(at));
            }
            Host.Step();
        }
    }

    /// <summary>
    /// Takes the first match in list order, path by path, among live fruit of categories 1 to 6
    /// inside the world-space window: a fruit at (3, 4) qualifies, one at (3, 4.5) is passed over.
    /// Null means nothing can be shot at now.
    /// </summary>
    private Vector2? Target()
    {
        foreach (PathObj path in Controller.mPathObjList)
        {
            foreach (var fruit in path.mAllObsList)
            {
                if (!fruit.IsDestroyed && fruit.ActiveInHierarchy && fruit.GetComponent<ObstacleFruit>() is { mCategoryId: >= 1 and <= 6 })
                {
                    Vector3 p = fruit.Transform.Position;
                    if (MathF.Abs(p.X) < 11f && p.Y < 4.4f && p.Y > -4f)
                    {
                        return new Vector2(p.X, p.Y);
                    }
                }
            }
        }
        return null;
    }

    public void Dispose() => Host.Dispose();
}
