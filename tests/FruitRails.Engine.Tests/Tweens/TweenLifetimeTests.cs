/*
 * Checks when tweens end and what happens around that end: completion callbacks, pausing, time
 * scale, waiting routines, failing setters and the death of a target. The tests start tweens
 * through the runtime's tween manager or a transform, advance the host frame by frame and
 * interfere part way. Box is a plain value for setters to write to, and Fader is a component with
 * an alpha to fade. Wait is a routine that yields one instruction and then logs its name, so the
 * log shows the order in which routines resumed. One second is 60 steps.
 */
using System.Collections;
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using Xunit;

namespace FruitRails.Engine.Tests.Tweens;

public class TweenLifetimeTests
{
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Gives DOFade a component to work on, so that a tween can be tied to a component and not to a
    /// whole object.
    /// </summary>
    private sealed class Fader : Component, IHasAlpha
    {
        public float Alpha { get; set; } = 1;
    }

    /// <summary>
    /// The ways to end a tween that the completion test goes through. RunOut does nothing and lets
    /// the time pass.
    /// </summary>
    public enum Ending
    {
        RunOut,
        Complete,
        CompleteTwice,
        KillCompleting,
        Kill,
    }

    [Theory]
    [InlineData(Ending.RunOut, 1, 10f)]
    [InlineData(Ending.Complete, 1, 10f)]
    [InlineData(Ending.CompleteTwice, 1, 10f)]
    [InlineData(Ending.KillCompleting, 1, 10f)]
    [InlineData(Ending.Kill, 0, 5f)]
    public void The_completion_runs_once_however_the_tween_ends(Ending ending, int completions, float value)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int runs = 0;
        Tween tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 10, 1)
            .SetEase(Ease.Linear)
            .OnComplete(() => runs++);
        // Half of the tween's second, so the value is 5 when the ending is applied. A plain Kill
        // leaves it there, while the completing endings jump to 10.
        host.Step(30);

        switch (ending)
        {
            case Ending.Complete:
                tween.Complete();
                break;
            case Ending.CompleteTwice:
                // The first call ends the tween. The two after it must be harmless, so the count
                // of completions stays at 1.
                tween.Complete();
                tween.Complete();
                tween.Kill(complete: true);
                break;
            case Ending.KillCompleting:
                tween.Kill(complete: true);
                break;
            case Ending.Kill:
                tween.Kill();
                break;
            default:
                break;
        }
        // Takes the total to 90 frames, enough for RunOut to finish, and shows that an ended tween
        // writes and calls back no more.
        host.Step(60);

        Assert.Equal(completions, runs);
        Assert.Equal(value, box.Value, 5e-4f);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void An_endless_tween_cannot_be_completed_but_can_be_paused_and_restarted()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int runs = 0;
        Tween tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 1, 1)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .SetDelay(0.5f)
            .OnComplete(() => runs++);
        // 30 frames of delay and 30 of play bring the value to 0.5.
        host.Step(60);

        // An endless tween has no last value to jump to, so the call changes nothing and the tween
        // plays on.
        tween.Complete();
        Assert.True(tween.IsPlaying);
        tween.Pause();
        host.Step(30);
        Assert.Equal(0.5f, box.Value, 5e-4f);
        tween.Play();
        host.Step(15);
        Assert.Equal(0.75f, box.Value, 5e-4f);

        tween.Restart();
        // Holds before any further step: Restart itself puts the start value back.
        Assert.Equal(0f, box.Value);
        // 30 frames go into the delay and 15 into the tween, which gives 0.25. Without the
        // repeated delay it would be 0.75.
        host.Step(45);   // the delay plays again

        Assert.Equal(0.25f, box.Value, 5e-4f);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Time_scale_0_stops_scaled_tweens_and_routines_but_not_unscaled_ones()
    {
        using var host = new HeadlessHost();
        var scaled = new Box();
        var unscaled = new Box();
        var resumed = new List<string>();
        TweenManager tweens = host.Runtime.Tweens;
        tweens.To(() => scaled.Value, v => scaled.Value = v, 1, 2).SetEase(Ease.Linear);
        tweens.To(() => unscaled.Value, v => unscaled.Value = v, 1, 2).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // One array shared by a scaled and an unscaled tween, which shows that the clock belongs
        // to the tween and not to the array it writes to.
        float[] both = new float[2];
        tweens.To(both, 0, 1, 2).SetEase(Ease.Linear);
        tweens.To(both, 1, 1, 2).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        host.Runtime.Routines.Start(Wait(new WaitForSeconds(0.5f), "scaled", resumed));
        host.Runtime.Routines.Start(Wait(new WaitForSecondsRealtime(0.5f), "realtime", resumed));
        host.Step(12);

        host.Runtime.Time.TimeScale = 0;
        // Scaled time stands at 12 frames, 0.2 s of 2 s, hence 0.1. Unscaled time reaches 60
        // frames, hence 0.5, and the realtime wait of half a second is over.
        host.Step(48);
        Assert.Equal(0.1f, scaled.Value, 5e-4f);
        Assert.Equal(0.5f, unscaled.Value, 5e-4f);
        Assert.Equal((0.1f, 0.5f), (MathF.Round(both[0], 3), MathF.Round(both[1], 3)));
        Assert.Equal(["realtime"], resumed);

        host.Runtime.Time.TimeScale = 1;
        // Scaled time goes on from 12 to 42 frames, or 0.7 s. That gives 0.35 and carries the
        // scaled wait past its half second.
        host.Step(30);
        Assert.Equal(0.35f, scaled.Value, 5e-4f);
        Assert.Equal(["realtime", "scaled"], resumed);
    }

    [Fact]
    public void A_routine_waiting_for_a_tween_resumes_the_frame_after_it_completes_or_is_killed()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var resumed = new List<string>();
        TweenManager tweens = host.Runtime.Tweens;
        Tween done = tweens.To(() => box.Value, v => box.Value = v, 1, 1).OnComplete(() => resumed.Add("complete@" + host.Runtime.Time.FrameCount));
        // The setter discards its value, so this tween does not disturb the box that the other one
        // animates.
        Tween killed = tweens.To(() => box.Value, v => { }, 1, 10);
        host.Runtime.Routines.Start(Wait(done.WaitForCompletion(), "done", resumed, host));
        host.Runtime.Routines.Start(Wait(killed.WaitForCompletion(), "killed", resumed, host));

        host.Step(20);
        killed.Kill();
        host.Step(50);

        // The callback runs within frame 60, in which the tween completes, and the waiting routine
        // follows in 61. The kill comes after frame 20, so its routine resumes in 21.
        Assert.Equal(["killed@21", "complete@60", "done@61"], resumed);
    }

    [Fact]
    public void A_throwing_setter_kills_its_own_tween_only_and_is_logged()
    {
        // With the option off the exception does not come out of Step, so the test can look for it
        // in the log.
        using var host = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        var before = new Box();
        var after = new Box();
        TweenManager tweens = host.Runtime.Tweens;
        Tween first = tweens.To(() => 0, v => before.Value = v, 1, 1).SetEase(Ease.Linear);
        // Stands between the two others, so that both a tween before the failing one and a tween
        // after it are shown to survive.
        Tween failing = tweens.To(() => 0, v => throw new InvalidOperationException("broken setter"), 1, 1);
        Tween last = tweens.To(() => 0, v => after.Value = v, 1, 1).SetEase(Ease.Linear);

        host.Step(30);

        Assert.False(failing.IsActive);
        Assert.True(first.IsActive && last.IsActive);
        Assert.Equal((0.5f, 0.5f), (MathF.Round(before.Value, 3), MathF.Round(after.Value, 3)));
        // Exactly one line after 30 frames, because the tween is dead after its first throw and
        // its setter is not called again.
        Assert.Single(host.Log.Captured, line => line.Contains("broken setter", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ways a tween's target can disappear. The value chooses both the tween to build and the
    /// act that ends its target.
    /// </summary>
    public enum Death
    {
        DestroyAtFrameEnd,
        DestroyImmediate,
        DestroyParent,
        DestroyFadedComponent,
        DestroyTargetObject,
        LoadScene,
    }

    [Theory]
    [InlineData(Death.DestroyAtFrameEnd)]
    [InlineData(Death.DestroyImmediate)]
    [InlineData(Death.DestroyParent)]
    [InlineData(Death.DestroyFadedComponent)]
    [InlineData(Death.DestroyTargetObject)]
    [InlineData(Death.LoadScene)]
    public void A_tween_dies_with_its_target(Death death)
    {
        // The holder belongs to scene a, and the thing is made beneath it, so loading b takes both
        // away.
        using var host = new HeadlessHost(rt =>
        {
            rt.Scenes.Register("a", r => r.CreateObject("holder"));
            rt.Scenes.Register("b", _ => { });
        });
        host.LoadScene("a");
        Runtime runtime = host.Runtime;
        GameObject parent = host.Require("holder");
        GameObject go = runtime.CreateObject("thing", parent.Transform);
        Fader fader = go.AddComponent<Fader>();
        var box = new Box();
        // The loops are endless, so the tween can only become inactive through the loss of its
        // target. The box tween knows no object by itself, and SetTarget is what ties it to go.
        Tween tween = death switch
        {
            Death.DestroyFadedComponent => fader.DOFade(0, 1).SetLoops(-1),
            Death.DestroyTargetObject => runtime.Tweens.To(() => box.Value, v => box.Value = v, 1, 1).SetTarget(go).SetLoops(-1),
            _ => go.Transform.DOMove(new Vector3(5, 0, 0), 1).SetLoops(-1),
        };
        Sequence sequence = runtime.Tweens.Sequence().Append(go.Transform.DOScale(2, 1));
        int other = 0;
        // Has no target, so it must outlive the dead object and complete once in its turn.
        sequence.Append(runtime.Tweens.To(() => 0, _ => { }, 1, 1).OnComplete(() => other++));
        host.Step(10);

        switch (death)
        {
            case Death.DestroyAtFrameEnd:
                runtime.Destroy(go);
                break;
            case Death.DestroyImmediate:
                runtime.DestroyImmediate(go);
                break;
            case Death.DestroyParent:
                runtime.DestroyImmediate(parent);
                break;
            case Death.DestroyFadedComponent:
                runtime.Destroy(fader);
                break;
            case Death.DestroyTargetObject:
                runtime.DestroyImmediate(go);
                break;
            case Death.LoadScene:
                runtime.Scenes.LoadScene("b");
                break;
            default:
                break;
        }
        // Read before the next step, so any later write by the dead tween would show. Only the
        // DestroyTargetObject case animates the box.
        float frozen = box.Value;
        // Together with the first 10 frames this exceeds the two seconds of the sequence, so it
        // has ended too and the active count can be 0.
        host.Step(150);

        Assert.False(tween.IsActive);
        Assert.Equal(frozen, box.Value);
        Assert.Equal(1, other);   // the sequence plays on without the tween of the dead object
        Assert.Equal(0, runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_by_target_answers_how_many_died()
    {
        using var host = new HeadlessHost();
        Transform a = host.Runtime.CreateObject("a").Transform;
        Transform b = host.Runtime.CreateObject("b").Transform;
        a.DOMoveX(1, 1);
        a.DOScale(2, 1);
        Tween keep = b.DOMoveX(1, 1);

        Assert.Equal(2, a.DOKill());
        // The first call already removed both tweens, the move and the scale, so nothing is left
        // to count.
        Assert.Equal(0, a.DOKill());
        Assert.True(keep.IsActive);
    }

    /// <summary>
    /// Passing a host adds the frame number to the entry, as in "done@61". Without one only the
    /// order of resuming is recorded.
    /// </summary>
    private static IEnumerator Wait(IYieldInstruction wait, string name, List<string> log, HeadlessHost? host = null)
    {
        yield return wait;
        log.Add(host is null ? name : name + "@" + host.Runtime.Time.FrameCount);
    }
}
