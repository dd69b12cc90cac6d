/*
 * Checks the object tree: callback order and survival across a scene load, world transforms
 * composed from parents, and the order in which objects are walked. Scenes are registered as
 * functions that build their objects when loaded, and a HeadlessHost supplies the frames. Counter
 * logs its callbacks and the messages sent to it by name, so tests read the outcome from its list.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Scenes;

public class SceneTreeTests
{
    private sealed class Counter : Component
    {
        public List<string> Calls { get; } = [];

        public override void Awake() => Calls.Add("awake");

        public override void Start() => Calls.Add("start");

        public override void Update() => Calls.Add("update");

        public override void OnDestroy() => Calls.Add("destroy");

        public void Ping(string arg) => Calls.Add("ping:" + arg);

        public void Tick() => Calls.Add("tick");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_persistent_objects_survive_a_load()
    {
        // Assigned inside the scene function, so both stay null until LoadScene("a") has run it.
        Counter? counter = null;
        Counter? keeper = null;
        using var host = new HeadlessHost(rt =>
        {
            rt.Scenes.Register("a", r =>
            {
                counter = r.CreateObject("thing").AddComponent<Counter>();
                GameObject k = r.CreateObject("keeper");
                keeper = k.AddComponent<Counter>();
                r.DontDestroyOnLoad(k);
            });
            rt.Scenes.Register("b", r => r.CreateObject("other"));
        });
        host.LoadScene("a");
        host.Step(2);
        // awake comes from AddComponent during the load; the first frame gives start and update,
        // the second another update.
        Assert.Equal(["awake", "start", "update", "update"], counter!.Calls);

        host.Runtime.SendMessage("thing", "Ping", "x");
        Assert.Contains("ping:x", counter.Calls);
        // hosts pass "" when they mean no argument
        Assert.True(host.Runtime.SendMessage("thing", "Tick", ""));
        Assert.Contains("tick", counter.Calls);

        host.LoadScene("b");
        // No Step lies between the load and this check, so the old scene's objects are destroyed
        // by the time LoadScene returns.
        Assert.Equal("destroy", counter.Calls[^1]);
        Assert.NotNull(host.Find("keeper"));
        Assert.Null(host.Find("thing"));
        Assert.NotNull(host.Find("other"));
        Assert.DoesNotContain("destroy", keeper!.Calls);
    }

    [Fact]
    public void World_transform_composes_parent_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        GameObject parent = host.Runtime.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalAngle = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        GameObject child = host.Runtime.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then position: (1, 0) doubles to (2, 0), turns by 90 degrees to
        // (0, 2) and shifts by (1, 2) to (1, 4).
        Vector3 world = child.Transform.Position;
        Assert.Equal(1f, world.X, 4);
        Assert.Equal(4f, world.Y, 4);
        Assert.Equal(90f, child.Transform.Angle, 3);
        Assert.Same(child, parent.Transform.Find("c")!.GameObject);
    }

    [Fact]
    public void Every_object_is_walked_depth_first_and_the_active_ones_in_the_same_order_past_inactive_subtrees()
    {
        using var host = new HeadlessHost();
        Runtime r = host.Runtime;
        GameObject a = r.CreateObject("a");
        GameObject a1 = r.CreateObject("a1", a.Transform);
        r.CreateObject("a1x", a1.Transform);
        GameObject shelf = r.CreateObject("shelf", a.Transform);
        // active itself, but under an inactive parent
        r.CreateObject("on_shelf", shelf.Transform);
        shelf.SetActive(false);
        // Created after the inactive shelf, so a walk that stopped there instead of skipping its
        // subtree would miss a2.
        r.CreateObject("a2", a.Transform);
        GameObject b = r.CreateObject("b");
        r.CreateObject("b1", b.Transform).SetActive(false);
        r.CreateObject("b2", b.Transform);
        GameObject kept = r.CreateObject("kept");
        r.DontDestroyOnLoad(kept);
        r.CreateObject("kept1", kept.Transform);

        string[] all = [.. r.AllObjects().Select(o => o.Name)];
        string[] active = [.. r.ActiveObjects().Select(o => o.Name)];

        Assert.Equal(["a", "a1", "a1x", "shelf", "on_shelf", "a2", "b", "b1", "b2", "kept", "kept1"], all);
        // Ties the active walk to the filtered full walk; the literal list below then fixes the
        // content, so an error common to both walks still shows. Persistent roots come after the
        // scene's own.
        Assert.Equal([.. r.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.Name)], active);
        Assert.Equal(["a", "a1", "a1x", "a2", "b", "b2", "kept", "kept1"], active);
    }
}
