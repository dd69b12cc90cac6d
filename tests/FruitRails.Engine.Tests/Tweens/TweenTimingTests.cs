/*
 * Checks the value a tween has at a given frame, for its loop kinds, eases and delay. A test
 * starts a tween on a Box or an array element, steps the host a known number of frames and
 * compares with a number worked out by hand. Sixty steps make one second, the length of a cycle
 * here, so frames / 60 gives the cycle and the position in it. LoopCases supplies the rows for the
 * loop test.
 */
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Tweens;
using Xunit;

namespace FruitRails.Engine.Tests.Tweens;

public class TweenTimingTests
{
    private sealed class Box
    {
        public float Value;
    }

    public static TheoryData<LoopType, int, float, bool> LoopCases()
    {
        // 0 → 10 over 1 s, three cycles, linear; sampled mid-cycle so no frame sits on a cycle boundary
        var cases = new (LoopType Loop, int Frames, float Value)[]
        {
            (LoopType.Restart, 30, 5f), (LoopType.Restart, 90, 5f), (LoopType.Restart, 150, 5f), (LoopType.Restart, 200, 10f),
            (LoopType.Yoyo, 15, 2.5f), (LoopType.Yoyo, 75, 7.5f), (LoopType.Yoyo, 105, 2.5f), (LoopType.Yoyo, 135, 2.5f),
            (LoopType.Yoyo, 200, 10f),
            (LoopType.Incremental, 30, 5f), (LoopType.Incremental, 90, 15f), (LoopType.Incremental, 150, 25f),
            (LoopType.Incremental, 200, 30f),
        };
        var data = new TheoryData<LoopType, int, float, bool>();
        // Worked example: 75 frames are 1.25 cycles. Yoyo is then a quarter into its way back, at
        // 7.5. Incremental at 90 frames has one full 10 behind it and half of the next, so 15.
        // After 200 frames the three cycles are over: Yoyo rests on 10 because its third cycle
        // runs forwards.
        foreach ((LoopType loop, int frames, float value) in cases)
        {
            // through a setter, and through an array element (the loop's call-free path)
            data.Add(loop, frames, value, false);
            data.Add(loop, frames, value, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loop_kinds_give_the_value_of_their_cycle(LoopType loopType, int frames, float expected, bool array)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        // Three elements with the tween on the middle one, so a write to a neighbour would be
        // noticed.
        float[] values = new float[3];
        Tween tween = (array
                ? host.Runtime.Tweens.To(values, 1, 10f, 1f)
                : host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f))
            .SetEase(Ease.Linear)
            .SetLoops(3, loopType);

        host.Step(frames);

        Assert.Equal(expected, array ? values[1] : box.Value, 5e-4f);
        // Three cycles take 180 frames. The tween must be active before that and inactive from
        // then on.
        Assert.Equal(frames >= 180, !tween.IsActive);
        Assert.Equal(0f, values[0] + values[2]);
    }

    [Fact]
    public void Endless_yoyo_keeps_turning_round_and_eases_mirror_on_the_way_back()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        Tween tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f)
            .SetEase(Ease.InQuad)
            .SetLoops(-1, LoopType.Yoyo);

        host.Step(15 + (60 * 101));   // a quarter into cycle 101, which plays backwards

        // The position is reversed before it is eased: 0.75 squared is 0.5625. Reversing the eased
        // value instead would give 1 - 0.0625 = 0.9375.
        Assert.Equal(0.5625f, box.Value, 5e-4f);   // InQuad(1 - 0.25)
        Assert.True(tween.IsPlaying);
        // Cycles count from 0, so after 101 complete ones the tween is in an odd cycle, which is a
        // backward one.
        Assert.Equal(101, tween.CompletedLoops);
    }

    // expected values from Penner's equations, worked by hand at t = 0.5 (and 0.25 where 0.5 is symmetric)
    [Theory]
    [InlineData(Ease.Linear, 30, 0.5f)]
    [InlineData(Ease.InSine, 30, 0.2928932f)]
    [InlineData(Ease.OutSine, 30, 0.7071068f)]
    [InlineData(Ease.InOutSine, 15, 0.1464466f)]
    [InlineData(Ease.InQuad, 30, 0.25f)]
    [InlineData(Ease.OutQuad, 30, 0.75f)]
    [InlineData(Ease.InOutQuad, 15, 0.125f)]
    [InlineData(Ease.InCubic, 30, 0.125f)]
    [InlineData(Ease.OutCubic, 30, 0.875f)]
    [InlineData(Ease.InOutCubic, 15, 0.0625f)]
    [InlineData(Ease.InQuart, 30, 0.0625f)]
    [InlineData(Ease.OutQuart, 30, 0.9375f)]
    [InlineData(Ease.InOutQuart, 15, 0.03125f)]
    [InlineData(Ease.InQuint, 30, 0.03125f)]
    [InlineData(Ease.OutQuint, 30, 0.96875f)]
    [InlineData(Ease.InOutQuint, 15, 0.015625f)]
    [InlineData(Ease.InExpo, 30, 0.03125f)]
    [InlineData(Ease.OutExpo, 30, 0.96875f)]
    [InlineData(Ease.InOutExpo, 15, 0.015625f)]
    [InlineData(Ease.InCirc, 30, 0.1339746f)]
    [InlineData(Ease.OutCirc, 30, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 15, 0.0669873f)]
    [InlineData(Ease.InBack, 30, -0.0876975f)]
    [InlineData(Ease.OutBack, 30, 1.0876975f)]
    [InlineData(Ease.InOutBack, 15, -0.0996818f)]
    [InlineData(Ease.InElastic, 30, -0.015625f)]
    [InlineData(Ease.OutElastic, 30, 1.015625f)]
    [InlineData(Ease.InOutElastic, 15, 0.0119694f)]
    [InlineData(Ease.InBounce, 30, 0.234375f)]
    [InlineData(Ease.OutBounce, 30, 0.765625f)]
    [InlineData(Ease.InOutBounce, 15, 0.1171875f)]
    public void Eases_follow_their_curves_and_end_exactly_on_the_end_value(Ease ease, int frames, float expected)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(ease);

        host.Step(frames);
        // Kept before the second Step overwrites it. The Back and Elastic eases leave the range 0
        // to 1 on the way, for instance -0.0877 for InBack, so the value must not be clamped.
        float during = box.Value;
        host.Step(60);

        Assert.Equal(expected, during, 5e-5f);
        // Compared without tolerance: the last write has to be the end value itself, not a curve
        // result close to it.
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_is_over_and_the_start_is_read_then()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 2 };
        host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Step(15);
        box.Value = 3;   // moved by someone else during the delay: the tween starts from here
        // The first 15 frames finish the delay and the other 30 are half of the tween. From 3 to 4
        // that is 3.5, whereas a start read at creation would give 3.
        host.Step(15 + 30);

        Assert.Equal(3.5f, box.Value, 5e-4f);
    }
}
