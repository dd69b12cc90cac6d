/*
 * Measures whole engine frames of a scene that mixes tweens and spline followers. Setup creates
 * the objects, starts their tweens and runs the host for 240 frames; Frame then advances that same
 * scene by one frame per call, so state carries over from call to call. The tweens loop without
 * end, which keeps the load from dropping while the benchmark runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Engine.Tweens;

namespace FruitRails.Bench.Engine;

/// <summary>
/// One whole frame (<see cref="Runtime.Step"/>) of a scene with 1,000 objects each running a looping tween
/// (moves, turns, scales and fades, restart, yoyo and incremental) and 200 objects following ten curved
/// rails, two of which turn and stretch. Goal: at most 1 ms per frame and 0 bytes allocated in steady state.
/// </summary>
[MemoryDiagnoser]
public class TweenSplineFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        Runtime runtime = _host.Runtime;
        for (int i = 0; i < 1000; i++)
        {
            Transform t = runtime.CreateObject("tweened_" + i).Transform;
            // A grid of 40 columns and 25 rows: i = 85 is column 5 of row 2, at (-7.5, -4.2).
            t.Position = new Vector3(i % 40 * 0.5f - 10, i / 40 * 0.4f - 5, 0);
            // Seven lengths from 0.5 to 2 s. As 7 and 5 share no factor, each of the five tween
            // kinds below gets all seven.
            float seconds = 0.5f + (i % 7 * 0.25f);
            switch (i % 5)
            {
                case 0:
                    t.DOMoveX(t.Position.X + 1, seconds).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.DORotate(90, seconds, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
                    break;
                case 2:
                    t.DOScale(1.3f, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 3:
                    t.GameObject.AddComponent<Fade>().DOFade(0.2f, seconds).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    t.DOLocalMoveY(t.LocalPosition.Y + 0.5f, seconds).SetEase(Ease.OutBounce).SetLoops(-1);
                    break;
            }
        }
        for (int r = 0; r < 10; r++)
        {
            GameObject rail = runtime.CreateObject("rail_" + r);
            rail.Transform.Position = new Vector3(-8 + r * 1.6f, 0, 0);
            Spline spline = rail.AddComponent<Spline>();
            spline.ControlPoints.AddRange([new(0, -4), new(1, -2), new(-1, 0), new(1, 2), new(0, 4), new(-1.5f, 3), new(-2, 0)]);
            // Five rails are closed and five open; of the two moving ones, rail 3 is open and rail
            // 6 closed.
            spline.Closed = r % 2 == 0;
            if (r == 3)
            {
                rail.Transform.DORotate(360, 4, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            }
            if (r == 6)
            {
                rail.Transform.DOScale(new Vector3(1.4f, 0.8f, 1), 2).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            }
            for (int f = 0; f < 20; f++)
            {
                PathController follower = runtime.CreateObject("fruit_" + r + "_" + f).AddComponent<PathController>();
                follower.Spline = spline;
                follower.Speed = 1.5f;
                // Reverse goes by threes and WrapMode by twos, so any six followers in a row cover
                // all four pairings; f = 3, for one, is reversed with PingPong.
                follower.Reverse = f % 3 == 0;
                follower.WrapMode = f % 2 == 0 ? WrapMode.Loop : WrapMode.PingPong;
                // Spreads the followers over distances 0 to 13.3, so they do not all start at one
                // point of the rail.
                follower.SetDistance(f * 0.7f);
                follower.ControlPointReached += OnPoint;
            }
        }
        // past start-up, first captures and the first wraps: steady state
        _host.Step(240);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Runtime.Step(Runtime.DefaultFrameSeconds);

    /// <summary>
    /// Does nothing, so a frame includes the cost of raising the event but no work in the handler.
    /// </summary>
    private static void OnPoint(PathController controller, int index)
    {
    }

    /// <summary>
    /// Gives DOFade an alpha to drive with no drawing attached; 200 of the 1,000 objects carry one.
    /// </summary>
    private sealed class Fade : Component, IHasAlpha
    {
        public float Alpha { get; set; } = 1;
    }
}
