/*
 * Checks which components a RenderList takes from a scene and in what order it puts them. Tests
 * fill the scene through AddSprite and mostly compare the names DrawOrder returns, first drawn
 * first. The order goes by z, then sorting order, with interface elements after sprites of equal
 * key and creation order last among sprites. Each test has its own host, since xUnit creates the
 * class anew for each one.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using Xunit;

namespace FruitRails.Engine.Tests.Rendering;

public sealed class RenderListTests : IDisposable
{
    private static readonly Sprite Square = Sprite.Solid("square", new Vector2(1f, 1f));
    private readonly HeadlessHost _host = new();

    private Runtime Runtime => _host.Runtime;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaving out the position puts the sprite at the origin, in view, so a test that passes only
    /// z and order depends on sorting alone.
    /// </summary>
    private SpriteRenderer AddSprite(string name, float z = 0f, int order = 0, Vector2? at = null)
    {
        GameObject go = Runtime.CreateObject(name);
        go.Transform.Position = new Vector3(at ?? Vector2.Zero, z);
        return go.AddComponent(new SpriteRenderer { Sprite = Square, SortingOrder = order });
    }

    /// <summary>
    /// Builds a new list on each call, so the answer reflects the scene as it is now. A component's
    /// Name is that of its object, which is why names given to AddSprite can be compared.
    /// </summary>
    private string[] DrawOrder()
    {
        var list = new RenderList();
        list.Build(Runtime);
        var names = new List<string>();
        foreach (RenderItem item in list.Items)
        {
            names.Add(item.Component.Name);
        }
        return [.. names];
    }

    [Theory]
    // farther z first, smaller z (nearer) drawn later
    [InlineData(new[] { 0f, 2f, -1f }, new[] { 0, 0, 0 }, "b,a,c")]
    // same z: sorting order, lower first
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 5, -3, 0 }, "b,c,a")]
    // same z and order: creation order
    [InlineData(new[] { 1f, 1f, 1f }, new[] { 2, 2, 2 }, "a,b,c")]
    // z decides before sorting order
    [InlineData(new[] { -1f, 3f, 0f }, new[] { -100, 100, 0 }, "b,c,a")]
    public void Sprites_draw_by_z_then_sorting_order_then_creation(float[] z, int[] order, string expected)
    {
        // The order of these three calls is part of the test, as it settles ties in z and sorting
        // order.
        AddSprite("a", z[0], order[0]);
        AddSprite("b", z[1], order[1]);
        AddSprite("c", z[2], order[2]);

        Assert.Equal(expected, string.Join(',', DrawOrder()));
    }

    /// <summary>
    /// Each sprite but the first has one reason of its own to be left out, so the name that turns
    /// up in a failure tells which check broke. The child is itself active and is hidden only
    /// through its parent.
    /// </summary>
    [Fact]
    public void Hidden_disabled_transparent_and_off_screen_sprites_are_left_out()
    {
        AddSprite("shown");
        AddSprite("inactive").GameObject.SetActive(false);
        AddSprite("disabled").Enabled = false;
        AddSprite("clear").Alpha = 0f;
        AddSprite("noSprite").Sprite = null;
        AddSprite("far", at: new Vector2(500f, 0f));
        GameObject parent = Runtime.CreateObject("parent");
        AddSprite("child").Transform.SetParent(parent.Transform);
        parent.SetActive(false);

        Assert.Equal(["shown"], DrawOrder());
    }

    [Fact]
    public void A_large_sprite_whose_centre_is_off_screen_still_draws()
    {
        // The unit square scaled by 20 around x = 20 spans 10 to 30. Culling must therefore look
        // at the bounds, as a test of the centre point would drop it.
        SpriteRenderer wide = AddSprite("wide", at: new Vector2(20f, 0f));
        wide.Transform.LocalScale = new Vector3(20f, 1f, 1f);

        Assert.Equal(["wide"], DrawOrder());
    }

    [Fact]
    public void Interface_elements_take_their_canvas_key_and_follow_sprites_of_the_same_key_in_hierarchy_order()
    {
        GameObject canvas = Runtime.CreateObject("canvas");
        canvas.Transform.Position = new Vector3(0f, 0f, 0f);
        canvas.AddComponent(new Canvas { SortingOrder = 5 });
        GameObject first = Runtime.CreateObject("label", canvas.Transform);
        first.AddComponent(new Text { Value = "hi" });
        GameObject second = Runtime.CreateObject("icon", canvas.Transform);
        second.AddComponent(new Image { Sprite = Square });
        AddSprite("under", 0f, 4);
        // Created after the label and icon and with the same key (z 0, order 5), yet drawn before
        // them: kind outranks creation order here.
        AddSprite("same", 0f, 5);
        AddSprite("over", 0f, 6);
        // Its order is the lowest of all, but z -1 is nearer than the canvas, so it comes last.
        AddSprite("near", -1f, 0);

        Assert.Equal(["under", "same", "label", "icon", "over", "near"], DrawOrder());
    }

    [Fact]
    public void Masks_are_collected_apart_from_what_is_drawn()
    {
        GameObject m = Runtime.CreateObject("mask");
        m.AddComponent(new SpriteMask { Sprite = Square });
        GameObject off = Runtime.CreateObject("offMask");
        off.AddComponent(new SpriteMask { Sprite = Square }).Enabled = false;
        var list = new RenderList();

        list.Build(Runtime);

        // Nothing drawable is in the scene, so a count above 0 would mean that a mask had slipped
        // in among the items. The disabled mask must not be collected either.
        Assert.Equal(0, list.Count);
        Assert.Equal("mask", Assert.Single(list.Masks).Name);
    }

    /// <summary>
    /// The range excludes its back end and includes its front end: with 0 and 10, order 10 is
    /// affected and 0 is not. Without a custom range the two bounds are ignored, so 7 passes even
    /// though both are 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 7, true)]
    [InlineData(true, 0, 10, 5, true)]
    [InlineData(true, 0, 10, 10, true)]
    [InlineData(true, 0, 10, 0, false)]
    [InlineData(true, 0, 10, 11, false)]
    public void A_custom_range_limits_which_sorting_orders_a_mask_acts_on(bool custom, int back, int front, int order, bool affected)
    {
        var mask = new SpriteMask { CustomRange = custom, BackSortingOrder = back, FrontSortingOrder = front };

        Assert.Equal(affected, mask.Affects(order));
    }

    [Fact]
    public void Building_again_reuses_its_buffers()
    {
        for (int i = 0; i < 200; i++)
        {
            AddSprite($"s{i}", i % 3, i % 7);
        }
        var list = new RenderList();
        // The first builds let the buffers grow to their size, so that the third measures steady
        // use only.
        list.Build(Runtime);
        list.Build(Runtime);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(Runtime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(200, list.Count);
        // The limit leaves about 5 bytes per sprite; even a fresh array of 200 eight-byte
        // references would exceed it.
        Assert.True(allocated < 1024, $"allocated {allocated} bytes");
    }
}
