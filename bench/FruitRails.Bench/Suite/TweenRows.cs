using System.Globalization;
using FruitRails.Engine;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Tweens;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part tweens": one engine frame of 64,000 float tweens (linear, looping forever) beside a hand-written loop that
/// animates 64,000 floats the same way (its own clock, wrap and lerp), in alternating rounds so that both see the
/// same machine. Two kinds of float tween: elements of a float array, and a getter and setter pair each, as
/// <c>Tweens.To(() => x, v => x = v, …)</c> makes them. Each frame is a whole <c>Runtime.Step</c> of a runtime with
/// nothing else in it.
/// </summary>
public static class TweenRows
{
    private const int Count = 64_000;
    private const int Rounds = 25;
    private const int FramesPerRound = 40;
    private const float Dt = Runtime.DefaultFrameSeconds;

    private static readonly float[] s_lerped = new float[Count];
    private static readonly float[] s_from = new float[Count];
    private static readonly float[] s_to = new float[Count];
    private static readonly float[] s_elapsed = new float[Count];
    private static readonly float[] s_duration = new float[Count];
    private static readonly Action<float>[] s_setters = new Action<float>[Count];

    public static void Run()
    {
        var values = new float[Count];
        var tweened = new float[Count];
        using var arrays = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        using var setters = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        for (int i = 0; i < Count; i++)
        {
            s_from[i] = i % 5;
            s_to[i] = 10 + (i % 3);
            s_duration[i] = 1f + (i % 13 * 0.17f);
            values[i] = s_from[i];
            tweened[i] = s_from[i];
            arrays.Runtime.Tweens.To(values, i, s_to[i], s_duration[i]).SetEase(Ease.Linear).SetLoops(-1);
            int k = i;
            Action<float> set = v => tweened[k] = v;
            s_setters[i] = set;
            setters.Runtime.Tweens.To(() => tweened[k], set, s_to[i], s_duration[i]).SetEase(Ease.Linear).SetLoops(-1);
        }
        arrays.Step(30);
        setters.Step(30);

        var lerp = new List<double>();
        var array = new List<double>();
        var setter = new List<double>();
        var calls = new List<double>();
        long arrayBytes = 0;
        long setterBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            lerp.Add(Time(HandWrittenLerp));
            (double ms, long bytes) = TimeWithBytes(() => arrays.Runtime.Step(Dt));
            array.Add(ms);
            arrayBytes += bytes;
            (ms, bytes) = TimeWithBytes(() => setters.Runtime.Step(Dt));
            setter.Add(ms);
            setterBytes += bytes;
            calls.Add(Time(CallSetters));
        }
        double baseline = Statistics.Median(lerp);
        double arrayMs = Statistics.Median(array);
        double setterMs = Statistics.Median(setter);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tweens: hand-written lerp {baseline * 1000:F0} µs, array tweens {arrayMs * 1000:F0} µs, getter/setter tweens {setterMs * 1000:F0} µs per frame (medians of {Rounds} rounds of {FramesPerRound} frames)"));
        long frames = (long)Rounds * FramesPerRound;
        double callsMs = Statistics.Median(calls);
        Emit("64,000 float tweens, one frame (elements of a float array: Tweens.To(array, index, …))", arrayMs, baseline, arrayBytes, frames);
        // informs only: a closure call per tween and step is itself several times the whole hand-written loop
        new SuiteRow("64,000 float tweens, one frame, through a getter and setter closure each (Tweens.To(() => x, v => x = v, …))",
            "(informs: bound by the closure calls)",
            string.Create(CultureInfo.InvariantCulture, $"{setterMs * 1000:F0} µs per frame = {setterMs / baseline:F2}×; {PerFrame(setterBytes, frames)}"),
            string.Create(CultureInfo.InvariantCulture, $"calling the same 64,000 setters alone {callsMs * 1000:F0} µs = {callsMs / baseline:F2}× the hand-written lerp"),
            null).Emit();
    }

    private static void Emit(string metric, double ms, double baseline, long bytes, long frames)
    {
        double ratio = ms / baseline;
        new SuiteRow(metric, "≤ 1.5× the hand-written lerp; 0 B per frame",
            string.Create(CultureInfo.InvariantCulture, $"{ms * 1000:F0} µs per frame = {ratio:F2}×; {PerFrame(bytes, frames)}"),
            string.Create(CultureInfo.InvariantCulture, $"hand-written lerp over 64,000 floats {baseline * 1000:F0} µs"),
            ratio <= 1.5 && bytes == 0).Emit();
    }

    /// <summary>Exact bytes a frame (a whole division would read up to frames − 1 bytes as 0), and the total.</summary>
    private static string PerFrame(long bytes, long frames) =>
        string.Create(CultureInfo.InvariantCulture, $"{(double)bytes / frames:0.###} B per frame ({bytes:N0} B in {frames:N0} frames)");

    private static void CallSetters()
    {
        Action<float>[] setters = s_setters;
        for (int i = 0; i < setters.Length; i++)
        {
            setters[i](i);
        }
    }

    private static double Time(Action frame) => TimeWithBytes(frame).Ms;

    /// <summary>Milliseconds per frame over one round, and the bytes the round allocated.</summary>
    private static (double Ms, long Bytes) TimeWithBytes(Action frame) => RoundTimer.Time(frame, FramesPerRound);

    // the loop of FloatTweenBench again, over static arrays: their fixed length lets the JIT drop the bounds checks,
    // and one loop shared over instance arrays ran about 20 % slower, which would flatter every ratio against it
    private static void HandWrittenLerp()
    {
        float[] values = s_lerped, from = s_from, to = s_to, elapsed = s_elapsed, duration = s_duration;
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
}
