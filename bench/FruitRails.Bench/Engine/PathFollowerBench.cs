using System.Numerics;
using BenchmarkDotNet.Attributes;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;

namespace FruitRails.Bench.Engine;

/// <summary>
/// What one follower costs: a spline evaluation (world position and tangent at a distance, on a turned and
/// stretched ten-point rail), and one follower's whole frame (move, control-point search, placement), measured
/// as a frame of 1,000 followers divided by 1,000. No allocation.
/// </summary>
[MemoryDiagnoser]
public class PathFollowerBench
{
    private const int Followers = 1000;
    private const int Evaluations = 1000;

    private HeadlessHost _host = null!;
    private Spline _spline = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        Runtime runtime = _host.Runtime;
        GameObject rail = runtime.CreateObject("rail");
        rail.Transform.LocalAngle = 25;
        rail.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1);
        _spline = rail.AddComponent<Spline>();
        for (int i = 0; i < 10; i++)
        {
            _spline.ControlPoints.Add(new Vector2(i * 1.5f - 7, MathF.Sin(i) * 3));
        }
        for (int f = 0; f < Followers; f++)
        {
            PathController follower = runtime.CreateObject("fruit_" + f).AddComponent<PathController>();
            follower.Spline = _spline;
            follower.Speed = 2;
            follower.SetDistance(f * 0.013f);
            follower.ControlPointReached += (_, _) => { };
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Evaluations)]
    public Vector2 Evaluate()
    {
        Vector2 sum = Vector2.Zero;
        float step = _spline.Length / Evaluations;
        for (int i = 0; i < Evaluations; i++)
        {
            sum += _spline.Evaluate(i * step).Position;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Followers)]
    public void FollowerFrame() => _host.Runtime.Step(Runtime.DefaultFrameSeconds);
}
