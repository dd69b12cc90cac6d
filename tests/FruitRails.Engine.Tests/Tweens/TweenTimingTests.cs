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

    // 0 → 10 over 1 s, three cycles, linear; sampled mid-cycle so no frame sits on a cycle boundary
    [Theory]
    [InlineData(LoopType.Restart, 30, 5f)]
    [InlineData(LoopType.Restart, 90, 5f)]
    [InlineData(LoopType.Restart, 150, 5f)]
    [InlineData(LoopType.Restart, 200, 10f)]
    [InlineData(LoopType.Yoyo, 15, 2.5f)]
    [InlineData(LoopType.Yoyo, 75, 7.5f)]
    [InlineData(LoopType.Yoyo, 105, 2.5f)]
    [InlineData(LoopType.Yoyo, 135, 2.5f)]
    [InlineData(LoopType.Yoyo, 200, 10f)]
    [InlineData(LoopType.Incremental, 30, 5f)]
    [InlineData(LoopType.Incremental, 90, 15f)]
    [InlineData(LoopType.Incremental, 150, 25f)]
    [InlineData(LoopType.Incremental, 200, 30f)]
    public void Loop_kinds_give_the_value_of_their_cycle(LoopType loopType, int frames, float expected)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        Tween tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetLoops(3, loopType);

        host.Step(frames);

        Assert.Equal(expected, box.Value, 5e-4f);
        Assert.Equal(frames >= 180, !tween.IsActive);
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

        Assert.Equal(0.5625f, box.Value, 5e-4f);   // InQuad(1 - 0.25)
        Assert.True(tween.IsPlaying);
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
        float during = box.Value;
        host.Step(60);

        Assert.Equal(expected, during, 5e-5f);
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
        host.Step(15 + 30);

        Assert.Equal(3.5f, box.Value, 5e-4f);
    }
}
