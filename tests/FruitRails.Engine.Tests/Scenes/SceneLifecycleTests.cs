/*
 * Checks when component callbacks run and what becomes of objects that are deactivated, destroyed,
 * copied, reparented or carried across a scene load. Tests build a small scene in a HeadlessHost
 * and advance it by whole frames with Step, which separates what happens at once from what waits
 * for a frame. Recorder adds a word per callback to a list, so comparing the whole list pins both
 * order and count. Ticker serves the routine test and Wired the copying test.
 */
using System.Collections;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using Xunit;

namespace FruitRails.Engine.Tests.Scenes;

public class SceneLifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        public override void Awake() => Calls.Add("awake");

        public override void OnEnable() => Calls.Add("enable");

        public override void Start() => Calls.Add("start");

        public override void Update() => Calls.Add("update");

        public override void OnDisable() => Calls.Add("disable");

        public override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// Counts resumptions of a routine that begins in Start, so Ticks stays 0 until a frame has
    /// run. The endless loop depends on its yield, which hands control back to the runtime.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Ticks { get; private set; }

        public override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Holds one reference of each kind that copying has to sort out, plus a counter that shows
    /// which instance a click reached.
    /// </summary>
    private sealed class Wired : Component
    {
        public GameObject? Child;
        public Transform? Outside;
        public Wired? Peer;
        public int Clicks;

        public void OnClicked() => Clicks++;
    }

    [Fact]
    public void Deactivating_an_ancestor_stops_routines_and_a_component_added_while_inactive_starts_once_activated()
    {
        using var host = new HeadlessHost();
        GameObject parent = host.Runtime.CreateObject("parent");
        Ticker ticker = host.Runtime.CreateObject("ticking", parent.Transform).AddComponent<Ticker>();
        host.Step(3);
        int ticks = ticker.Ticks;

        parent.SetActive(false);
        host.Step(3);
        Assert.Equal(ticks, ticker.Ticks);

        GameObject sleeper = host.Runtime.CreateObject("sleeper");
        // Must come before AddComponent: on an active object the component would wake at once and
        // the empty list below would fail.
        sleeper.SetActive(false);
        Recorder rec = sleeper.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(rec.Calls);

        sleeper.SetActive(true);
        Assert.Equal(["awake", "enable"], rec.Calls);
        host.Step();
        Assert.Equal(["awake", "enable", "start", "update"], rec.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        Recorder victim = host.Runtime.CreateObject("victim").AddComponent<Recorder>();
        host.Step();

        host.Runtime.Destroy(victim.GameObject);
        Assert.NotNull(host.Find("victim"));
        // The object marked for destruction still gets this frame's update, hence the second
        // update in the list; disable and destroy follow it.
        host.Step();

        Assert.Null(host.Find("victim"));
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Equal(["awake", "enable", "start", "update", "update", "disable", "destroy"], victim.Calls);
    }

    [Fact]
    public void Instantiate_points_references_inside_the_template_at_the_copies_and_keeps_outside_ones()
    {
        using var host = new HeadlessHost();
        GameObject outside = host.Runtime.CreateObject("outside");
        GameObject template = host.Runtime.CreateObject("template");
        GameObject child = host.Runtime.CreateObject("child", template.Transform);
        // Child lies inside the template and must be remapped; Outside is not part of the copied
        // tree and must stay shared.
        Wired root = template.AddComponent(new Wired { Child = child, Outside = outside.Transform });
        Wired leaf = child.AddComponent(new Wired());
        root.Peer = leaf;
        Button button = child.AddComponent<Button>();
        button.OnClick += root.OnClicked;

        GameObject copy = host.Runtime.Instantiate(template);
        Wired copyRoot = copy.GetComponent<Wired>()!;
        GameObject copyChild = copy.Transform.Find("child")!.GameObject;

        Assert.Same(copyChild, copyRoot.Child);
        Assert.Same(copyChild.GetComponent<Wired>(), copyRoot.Peer);
        Assert.Same(outside.Transform, copyRoot.Outside);
        // The template's button was wired to root.OnClicked, so the counts (1, 0) show that the
        // copied handler calls the copied component.
        copyChild.GetComponent<Button>()!.Click();
        Assert.Equal((1, 0), (copyRoot.Clicks, root.Clicks));
    }

    [Fact]
    public void Reparenting_keeps_the_scene_roots_right_across_a_load()
    {
        using var host = new HeadlessHost(rt =>
        {
            rt.Scenes.Register("a", r =>
            {
                GameObject keeper = r.CreateObject("keeper");
                r.DontDestroyOnLoad(keeper);
                GameObject moved = r.CreateObject("moved");
                // moved starts as a root of scene a; going under a persistent parent has to make
                // it persistent too, and it must not stay listed as a root.
                moved.Transform.SetParent(keeper.Transform);
                GameObject holder = r.CreateObject("holder");
                // Detached before holder is destroyed, so freed becomes a scene root and outlives
                // its former parent, yet still goes when scene b loads.
                r.CreateObject("freed", holder.Transform).Transform.SetParent(null);
                r.Destroy(holder);
            });
            rt.Scenes.Register("b", _ => { });
        });
        host.LoadScene("a");
        host.Step();
        Assert.NotNull(host.Find("freed"));

        host.LoadScene("b");

        Assert.NotNull(host.Find("moved"));
        Assert.True(host.Find("moved")!.Persistent);
        Assert.Null(host.Find("freed"));
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "moved");
    }

    public enum Freeing
    {
        ObjectActivated,
        ComponentEnabled,
        MovedFromInactiveParent,
    }

    [Theory]
    [InlineData(Freeing.ObjectActivated)]
    [InlineData(Freeing.ComponentEnabled)]
    [InlineData(Freeing.MovedFromInactiveParent)]
    public void An_awake_component_held_back_from_its_start_starts_in_the_frame_after_the_change_that_frees_it(Freeing change)
    {
        using var host = new HeadlessHost();
        GameObject shelf = host.Runtime.CreateObject("shelf");
        shelf.SetActive(false);
        GameObject held = host.Runtime.CreateObject("held");
        // awake now, start due at the next frame: then held back before it comes
        Recorder rec = held.AddComponent<Recorder>();
        switch (change)
        {
            case Freeing.ObjectActivated:
                held.SetActive(false);
                break;
            case Freeing.ComponentEnabled:
                rec.Enabled = false;
                break;
            case Freeing.MovedFromInactiveParent:
                // Its own active flag stays on; the inactive new parent is what holds it back.
                held.Transform.SetParent(shelf.Transform);
                break;
        }
        host.Step(3);
        Assert.DoesNotContain("start", rec.Calls);

        switch (change)
        {
            case Freeing.ObjectActivated:
                held.SetActive(true);
                break;
            case Freeing.ComponentEnabled:
                rec.Enabled = true;
                break;
            case Freeing.MovedFromInactiveParent:
                held.Transform.SetParent(null);
                break;
        }
        host.Step();

        // The hold adds disable and the release adds enable, although start has not run yet. awake
        // is not repeated, and start and update share the one frame after the release.
        Assert.Equal(["awake", "enable", "disable", "enable", "start", "update"], rec.Calls);
    }
}
