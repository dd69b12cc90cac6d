using BenchmarkDotNet.Attributes;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Tweens;

namespace FruitRails.Bench.Engine;

/// <summary>
/// 64,000 tweens of one float each (linear, looping so they never end), updated for one frame, beside a
/// hand-written loop that animates 64,000 floats the same way (its own clock, wrap and lerp). <c>ArrayTweens</c>
/// tween elements of a float array (no call per step); <c>SetterTweens</c> go through a getter and a setter
/// closure each, as <c>Tweens.To(() => x, v => x = v, …)</c> does, and <c>SetterCallsOnly</c> is the cost of just
/// calling those same 64,000 setters, with no tween around them. Each runs in a runtime with nothing else in it, so it is a whole engine frame;
/// <c>EmptyFrame</c> is that frame without tweens. Goal: at most 1.5× the hand-written loop, no allocation per tween.
/// </summary>
[MemoryDiagnoser]
public class FloatTweenBench
{
    private const int Count = 64_000;
    private const float Dt = Runtime.DefaultFrameSeconds;

    private readonly float[] _lerped = new float[Count];
    private readonly float[] _values = new float[Count];
    private readonly float[] _from = new float[Count];
    private readonly float[] _to = new float[Count];
    private readonly float[] _elapsed = new float[Count];
    private readonly float[] _duration = new float[Count];
    private readonly float[] _tweened = new float[Count];
    private readonly Action<float>[] _setters = new Action<float>[Count];
    private HeadlessHost _arrays = null!;
    private HeadlessHost _host = null!;
    private HeadlessHost _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _arrays = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        _host = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        _empty = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        for (int i = 0; i < Count; i++)
        {
            float seconds = 1f + (i % 13 * 0.17f);
            _from[i] = i % 5;
            _to[i] = 10 + (i % 3);
            _duration[i] = seconds;
            _values[i] = _from[i];
            _arrays.Runtime.Tweens.To(_values, i, _to[i], seconds).SetEase(Ease.Linear).SetLoops(-1);
        }
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            _tweened[k] = _from[i];
            Action<float> setter = v => _tweened[k] = v;
            _setters[k] = setter;
            _host.Runtime.Tweens.To(() => _tweened[k], setter, _to[i], _duration[i]).SetEase(Ease.Linear).SetLoops(-1);
        }
        _arrays.Step(10);
        _host.Step(10);
        _empty.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _arrays.Dispose();
        _host.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLerp()
    {
        float[] values = _lerped, from = _from, to = _to, elapsed = _elapsed, duration = _duration;
        for (int i = 0; i < values.Length; i++)
        {
            float d = duration[i];
            float e = elapsed[i] + Dt;
            if (e >= d)
            {
                e -= d;
            }
            elapsed[i] = e;
            values[i] = from[i] + ((to[i] - from[i]) * (e / d));
        }
    }

    [Benchmark]
    public void ArrayTweens() => _arrays.Runtime.Step(Dt);

    [Benchmark]
    public void SetterTweens() => _host.Runtime.Step(Dt);

    [Benchmark]
    public void SetterCallsOnly()
    {
        Action<float>[] setters = _setters;
        for (int i = 0; i < setters.Length; i++)
        {
            setters[i](i);
        }
    }

    [Benchmark]
    public void EmptyFrame() => _empty.Runtime.Step(Dt);
}
