/*
 * Checks how a Sequence lays out tweens, pauses and callbacks on one timeline, and how that
 * timeline loops, reverses and completes early. Tweens write into a Values object or move a
 * Transform while a HeadlessHost steps at 60 frames a second, so a frame count stands for an exact
 * time. Linear easing makes the expected values simple proportions. Callbacks log the frame they
 * ran in, which shows both their order and their timing.
 */
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using Xunit;

namespace FruitRails.Engine.Tests.Tweens;

public class SequenceTests
{
    private sealed class Values
    {
        public float A, B, C, D;
        public List<string> Calls { get; } = [];
    }

    /// <summary>
    /// Starts from what get returns, so a tween later on the timeline can continue from where an
    /// earlier one left the value.
    /// </summary>
    private static Tween Linear(TweenManager tweens, Func<float> get, Action<float> set, float end, float seconds) =>
        tweens.To(get, set, end, seconds).SetEase(Ease.Linear);

    /// <summary>a [0, 1], b joined [0, 0.5], a pause to 1.5, c [1.5, 2.5], d inserted [0.25, 0.75], callbacks at 1.25 and 2.5.</summary>
    private static Sequence Timeline(HeadlessHost host, Values v)
    {
        TweenManager t = host.Runtime.Tweens;
        return t.Sequence()
            .Append(Linear(t, () => v.A, x => v.A = x, 1, 1))
            .Join(Linear(t, () => v.B, x => v.B = x, 2, 0.5f))
            .AppendInterval(0.5f)
            .Append(Linear(t, () => v.C, x => v.C = x, 3, 1))
            .Insert(0.25f, Linear(t, () => v.D, x => v.D = x, 4, 0.5f))
            .AppendCallback(() => v.Calls.Add("end@" + host.Runtime.Time.FrameCount))
            .InsertCallback(1.25f, () => v.Calls.Add("mid@" + host.Runtime.Time.FrameCount));
    }

    /// <summary>
    /// At frame 18, 0.3 s have passed: b is at 2 × 0.3 / 0.5 = 1.2 and d, begun at 0.25 s, at 4 ×
    /// 0.05 / 0.5 = 0.4. At frame 120, c is halfway through its second, at 1.5.
    /// </summary>
    [Theory]
    [InlineData(18, 0.3f, 1.2f, 0f, 0.4f)]
    [InlineData(42, 0.7f, 2f, 0f, 3.6f)]
    [InlineData(72, 1f, 2f, 0f, 4f)]
    [InlineData(120, 1f, 2f, 1.5f, 4f)]
    [InlineData(160, 1f, 2f, 3f, 4f)]
    public void Append_join_insert_and_interval_place_tweens_on_one_timeline(int frames, float a, float b, float c, float d)
    {
        using var host = new HeadlessHost();
        var v = new Values();
        Sequence sequence = Timeline(host, v);

        host.Step(frames);

        Assert.Equal(a, v.A, 5e-4f);
        Assert.Equal(b, v.B, 5e-4f);
        Assert.Equal(c, v.C, 5e-4f);
        Assert.Equal(d, v.D, 5e-4f);
        // The timeline ends at 2.5 s, which is frame 150; the row with 160 frames is past it.
        Assert.Equal(frames < 150, sequence.IsActive);
    }

    [Fact]
    public void Callbacks_fire_once_on_the_frame_that_reaches_them_and_a_started_sequence_is_closed()
    {
        using var host = new HeadlessHost();
        var v = new Values();
        Sequence sequence = Timeline(host, v);
        int completed = 0;
        sequence.OnComplete(() => completed++);

        // One frame is enough to start the sequence, after which adding to it throws.
        host.Step(1);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1));
        host.Step(200);

        // 1.25 s and 2.5 s at 60 frames a second
        Assert.Equal(["mid@75", "end@150"], v.Calls);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Prepend_interval_moves_everything_later()
    {
        using var host = new HeadlessHost();
        var v = new Values();
        TweenManager t = host.Runtime.Tweens;
        t.Sequence()
            .Append(Linear(t, () => v.A, x => v.A = x, 1, 1))
            .InsertCallback(0, () => v.Calls.Add("start@" + host.Runtime.Time.FrameCount))
            .PrependInterval(0.5f);

        // PrependInterval comes last in the chain, yet shifts what was placed before it, including
        // the callback at 0. At 0.4 s the tween is still waiting; at 1 s it is half done.
        host.Step(24);
        Assert.Equal(0f, v.A);
        host.Step(36);

        Assert.Equal(0.5f, v.A, 5e-4f);
        Assert.Equal(["start@30"], v.Calls);
    }

    [Fact]
    public void Restart_loops_rewind_the_timeline_and_replay_its_callbacks()
    {
        using var host = new HeadlessHost();
        var v = new Values();
        TweenManager t = host.Runtime.Tweens;
        int steps = 0;
        Sequence sequence = t.Sequence()
            .InsertCallback(0, () => v.Calls.Add("start"))
            .Append(Linear(t, () => v.A, x => v.A = x, 1, 1))
            .Append(Linear(t, () => v.A, x => v.A = x, 3, 1))   // starts from where the first one ended
            .AppendCallback(() => v.Calls.Add("end"))
            .SetLoops(2)
            .OnStepComplete(() => steps++);

        // At 1.5 s the second leg is halfway from 1 to 3. At 2.5 s the second pass is half a
        // second in and reads 0.5, so the first leg restarts from its original 0 and not from the
        // 3 just reached.
        host.Step(90);
        Assert.Equal(2f, v.A, 5e-4f);
        host.Step(60);
        Assert.Equal(0.5f, v.A, 5e-4f);
        host.Step(100);

        Assert.Equal(3f, v.A, 5e-4f);
        Assert.Equal(["start", "end", "start", "end"], v.Calls);
        Assert.Equal(2, steps);
        Assert.False(sequence.IsActive);
    }

    // start → A → B → A → start → A …: a yoyo sequence whose second leg starts where the first ended
    [Theory]
    [InlineData(30, 2f)]
    [InlineData(90, 0f)]
    [InlineData(150, 0f)]
    [InlineData(210, 2f)]
    [InlineData(270, 2f)]
    public void A_yoyo_sequence_plays_its_legs_back_in_reverse(int frames, float x)
    {
        using var host = new HeadlessHost();
        Transform gun = host.Runtime.CreateObject("gun").Transform;
        host.Runtime.Tweens.Sequence()
            .Append(gun.DOMoveX(4, 1).SetEase(Ease.Linear))
            .Append(gun.DOMoveX(-4, 1).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);

        // One pass lasts 2 s. Frame 150 is 2.5 s, half a second into the way back, which mirrors
        // 1.5 s, where x is 0. Frame 270 is 4.5 s, forwards again at 0.5 s, where x is 2.
        host.Step(frames);

        Assert.Equal(x, gun.Position.X, 5e-4f);
    }

    [Fact]
    public void A_tween_that_loops_forever_inside_a_sequence_keeps_playing_and_blocks_what_follows()
    {
        using var host = new HeadlessHost();
        Transform gun = host.Runtime.CreateObject("gun").Transform;
        bool reached = false;
        host.Runtime.Tweens.Sequence()
            .Append(gun.DORotate(90, 2, RotateMode.WorldAxisAdd))
            .Append(gun.DORotate(-180, 2, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo))
            .AppendCallback(() => reached = true);

        host.Step(150);
        // The first turn has ended at 90 and the second has run for 0.5 of its 2 s: 90 - 180 / 4 =
        // 45.
        Assert.Equal(45f, gun.Angle, 5e-3f);
        host.Step(120);   // 4.5 s: a quarter back along the second sweep
        // The sweep reached -90 at 4 s and has come back by 45, so the angle is -45, reported as
        // 315.
        Assert.Equal(315f, gun.Angle, 5e-3f);
        host.Step(60 * 60);

        Assert.False(reached);
    }

    [Fact]
    public void Completing_a_sequence_runs_every_step_on_the_way_once()
    {
        using var host = new HeadlessHost();
        var v = new Values();
        Sequence sequence = Timeline(host, v);
        int inner = 0;
        Tween last = Linear(host.Runtime.Tweens, () => v.D, x => v.D = x, 9, 1).OnComplete(() => inner++);
        // Lands after c and the end callback, at 2.5 s. It drives D like the inserted tween does,
        // so the final 9 shows that steps complete in timeline order.
        sequence.Append(last);
        host.Step(10);

        sequence.Complete();
        // Further frames must not run the callbacks again; both carry frame 10, the one in which
        // Complete was called.
        host.Step(10);

        Assert.Equal((1f, 2f, 3f, 9f), (v.A, v.B, v.C, v.D));
        Assert.Equal(["mid@10", "end@10"], v.Calls);
        Assert.Equal(1, inner);
        Assert.False(sequence.IsActive);
        Assert.False(last.IsActive);
    }
}
