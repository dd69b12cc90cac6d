/*
 * Checks the resource registry: sprites and materials found by path, and templates that outlive
 * scenes and are cloned on demand. Counter serves as a probe whose fields show which callbacks ran
 * on a template and on its copy.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Resources;

public class ResourceRegistryTests
{
    private sealed class Counter : Component
    {
        public int Awakes;
        public int Updates;

        public override void Awake() => Awakes++;

        public override void Update() => Updates++;
    }

    [Fact]
    public void Sprites_and_materials_answer_by_path_and_a_missing_path_warns_once()
    {
        using var host = new HeadlessHost();
        var sprite = Sprite.Solid("apple", Vector2.One);
        var material = new Material("mat_3", Color.White);
        host.Runtime.Resources.RegisterSprite("Sprites/apple", sprite);
        host.Runtime.Resources.RegisterMaterial("Material/mat_3", material);

        Assert.Same(sprite, host.Runtime.Resources.LoadSprite("Sprites/apple"));
        Assert.Same(material, host.Runtime.Resources.LoadMaterial("Material/mat_3"));
        Assert.Null(host.Runtime.Resources.LoadSprite("Sprites/pear"));
        Assert.Null(host.Runtime.Resources.LoadSprite("Sprites/pear"));
        Assert.True(host.Runtime.Resources.Has("Sprites/apple"));
        Assert.False(host.Runtime.Resources.Has("Sprites/pear"));
        // Two failed loads and one Has call for the same path must leave a single line in the log,
        // so this check comes after all of them.
        Assert.Single(host.Log.Captured, l => l.Contains("Sprites/pear", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers both ways to make a template: registering an object already built in a scene, and
    /// creating it directly as a template. Loading scene b replaces the scene that made it, and the
    /// copy is taken only after that.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_template_survives_scene_loads_never_runs_and_is_cloned_active(bool builtInScene)
    {
        using var host = new HeadlessHost(rt =>
        {
            rt.Scenes.Register("a", r =>
            {
                if (builtInScene)
                {
                    GameObject fruit = r.CreateObject("fruit");
                    fruit.AddComponent<Counter>();
                    r.Resources.RegisterTemplate("prefab/fruit", fruit);
                }
                else
                {
                    r.Resources.CreateTemplate("prefab/fruit").AddComponent<Counter>();
                }
            });
            rt.Scenes.Register("b", _ => { });
        });
        host.LoadScene("a");
        host.Step(3);
        host.LoadScene("b");
        host.Step(3);

        GameObject template = host.Runtime.Resources.LoadTemplate("prefab/fruit")!;
        GameObject copy = host.Runtime.Resources.Instantiate("prefab/fruit")!;
        host.Step(2);

        Assert.False(template.IsDestroyed);
        Counter original = template.GetComponent<Counter>()!;
        Counter clone = copy.GetComponent<Counter>()!;
        // An object built in the scene wakes once, when Counter is added and before it is
        // registered; a created template never wakes. Neither is updated in the six frames stepped
        // before cloning or the two after.
        Assert.Equal((builtInScene ? 1 : 0, 0), (original.Awakes, original.Updates));
        Assert.True(copy.ActiveInHierarchy);
        // For the scene-built template the copy starts from Awakes 1 and wakes to 2; otherwise it
        // goes from 0 to 1. Its two updates come from the two steps since it was made.
        Assert.Equal((original.Awakes + 1, 2), (clone.Awakes, clone.Updates)); // fields are copied, then it wakes
        // The copy bears the name fruit in both cases, so a created template takes its name from
        // the last part of its path. The template shares that name but must not be found.
        Assert.Same(copy, host.Find("fruit"));
        Assert.DoesNotContain(template, host.Runtime.AllObjects());
    }
}
