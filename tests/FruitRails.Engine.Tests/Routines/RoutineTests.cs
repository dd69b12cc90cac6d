/*
 * Checks when routines resume and what ends them. A routine runs up to its first yield as soon as
 * it is started, and is then looked at once per frame, so expected frame numbers count from the
 * start. A default frame lasts one sixtieth of a second, which turns waits into frame counts.
 * Local iterators log or count their progress, and the tests compare that after a set number of
 * steps.
 */
using System.Collections;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Owner : Component;

    /// <summary>
    /// Frames are seconds / timeScale * 60 for a scaled wait: 1 s at scale 0.5 takes 120. A
    /// realtime wait leaves the scale out, so it still ends at scale 0, after 30 frames for 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 60)]
    [InlineData(0.5f, false, 1f, 120)]
    [InlineData(2f, false, 1f, 30)]
    [InlineData(0.5f, true, 1f, 60)]
    [InlineData(0f, true, 0.5f, 30)]
    public void A_timed_wait_resumes_on_the_frame_its_clock_reaches_the_end(float timeScale, bool realtime, float seconds, int frames)
    {
        using var host = new HeadlessHost();
        host.Runtime.Time.TimeScale = timeScale;
        bool resumed = false;
        host.Runtime.Routines.Start(Wait(realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds), () => resumed = true));

        // Stopping one frame short and then stepping once more pins the exact frame; a single
        // longer run would also accept an early finish.
        host.Step(frames - 1);
        Assert.False(resumed);
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_until_it_is_restored()
    {
        using var host = new HeadlessHost();
        bool resumed = false;
        host.Runtime.Routines.Start(Wait(new WaitForSeconds(0.5f), () => resumed = true));
        host.Step(10);

        host.Runtime.Time.TimeScale = 0;
        host.Step(600);
        Assert.False(resumed);

        host.Runtime.Time.TimeScale = 1;
        // The wait needs 30 frames and had 10 before the freeze, so 20 remain. The 600 frozen
        // frames must count for nothing.
        host.Step(19);
        Assert.False(resumed);
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void One_wait_instance_can_be_yielded_again_and_again()
    {
        using var host = new HeadlessHost();
        var beats = new List<long>();
        var every = new WaitForSeconds(0.25f);
        IEnumerator Beat()
        {
            while (beats.Count < 10) // bounded: a wait that forgets to restart would spin here
            {
                yield return every;
                beats.Add(host.Runtime.Time.FrameCount);
            }
        }
        host.Runtime.Routines.Start(Beat());

        host.Step(60);

        // A quarter second is 15 frames, and each yield starts the same instance afresh from the
        // frame it resumed on.
        Assert.Equal([15L, 30L, 45L, 60L], beats);
    }

    [Fact]
    public void Null_waits_one_frame_and_a_routine_or_nested_iterator_is_waited_for()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Inner(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return null;
            }
            log.Add(name + "@" + host.Runtime.Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return null;
            log.Add("frame@" + host.Runtime.Time.FrameCount);
            yield return host.Runtime.Routines.Start(Inner("routine", 3));
            log.Add("after routine@" + host.Runtime.Time.FrameCount);
            yield return Inner("nested", 2);
            log.Add("after nested@" + host.Runtime.Time.FrameCount);
            yield return new WaitUntil(() => host.Runtime.Time.FrameCount >= 12);
            log.Add("until@" + host.Runtime.Time.FrameCount);
        }
        host.Runtime.Routines.Start(Outer());

        host.Step(15);

        // The started routine ends on frame 4 but its waiter goes on only at 5, while a nested
        // iterator hands back within the frame it ends on, 7. The last wait ends at 12, inside the
        // 15 frames stepped.
        Assert.Equal(["frame@1", "routine@4", "after routine@5", "nested@7", "after nested@7", "until@12"], log);
    }

    /// <summary>
    /// Each text picks a branch of the switch in the test below. The scene load has no case of its
    /// own and falls to the default, so a new entry without a case would load a scene too.
    /// </summary>
    public static TheoryData<string> Stoppers => ["destroy component", "destroy object", "deactivate object", "load scene"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_with_its_component_object_and_scene(string stopper)
    {
        using var host = new HeadlessHost(rt =>
        {
            rt.Scenes.Register("play", r => r.CreateObject("owner").AddComponent<Owner>());
            rt.Scenes.Register("other", _ => { });
        });
        host.LoadScene("play");
        Owner owner = host.Require("owner").GetComponent<Owner>()!;
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        // Started through the component, not the runtime's Routines, which ties the routine to its
        // owner. Tick never ends by itself, so only that tie can stop it.
        Routine routine = owner.StartRoutine(Tick());
        host.Step(2);

        switch (stopper)
        {
            case "destroy component": host.Runtime.Destroy(owner); break;
            case "destroy object": host.Runtime.Destroy(owner.GameObject); break;
            case "deactivate object": owner.GameObject.SetActive(false); break;
            default: host.Runtime.Scenes.LoadScene("other"); break;
        }
        // One frame for the stop to take effect, so that a tick made during it does not count as a
        // failure.
        host.Step();
        int stoppedAt = ticks;
        host.Step(5);

        Assert.Equal(stoppedAt, ticks);
        Assert.True(routine.IsDone);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_without_breaking_the_others()
    {
        // With throwing switched off, the error has to show up in the log instead of ending the
        // test at Step.
        using var host = new HeadlessHost(options: new HeadlessOptions { ThrowOnComponentError = false });
        int ticks = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Good()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        Routine bad = host.Runtime.Routines.Start(Bad());
        host.Runtime.Routines.Start(Good());

        host.Step(3);

        Assert.True(bad.IsDone);
        // One tick when Good is started plus one for each of the three frames, including the frame
        // in which Bad throws.
        Assert.Equal(4, ticks);
        Assert.Contains(host.Log.Captured, l => l.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns any wait into a routine that reports its end: the callback runs on the very frame the
    /// wait lets go.
    /// </summary>
    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }
}
