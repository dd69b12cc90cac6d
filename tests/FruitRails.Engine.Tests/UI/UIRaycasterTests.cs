/*
 * Checks which interface elements lie under a point and how presses and releases there reach
 * buttons and toggles. Panel and MakeCanvas build small scenes in world units around the origin,
 * with an Image on a panel as the thing that is hit. The ray cast tests query the interface
 * directly with a screen point made by the camera. The click tests feed the pointer through the
 * host and count the events that come out, and the last test covers the scale factor of a canvas.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using Xunit;

namespace FruitRails.Engine.Tests.UI;

public class UIRaycasterTests
{
    /// <summary>
    /// The position is relative to the parent, so a child at zero lies centred on it. The image is
    /// what a ray can hit, and the UIRect gives it its size.
    /// </summary>
    private static GameObject Panel(Runtime rt, string name, Transform? parent, Vector2 position, Vector2 size)
    {
        GameObject go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.AddComponent(new UIRect { Size = size });
        go.AddComponent<Image>();
        return go;
    }

    private static Canvas MakeCanvas(Runtime rt, string name, int order)
    {
        Canvas canvas = rt.CreateObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Keeps the order of the hits, which is what the ray cast test compares.
    /// </summary>
    private static List<string> Names(IEnumerable<Graphic> hits) => [.. hits.Select(g => g.Name)];

    [Fact]
    public void Ray_cast_answers_topmost_first_by_canvas_order_then_hierarchy()
    {
        using var host = new HeadlessHost();
        Runtime rt = host.Runtime;
        // The front canvas is created first, so creation order alone would put it beneath the back
        // one. Only the sorting order of 5 brings it to the top.
        Canvas front = MakeCanvas(rt, "front", 5);
        Canvas back = MakeCanvas(rt, "back", 0);
        GameObject frontPanel = Panel(rt, "front panel", front.Transform, Vector2.Zero, new Vector2(4, 4));
        Panel(rt, "back panel", back.Transform, Vector2.Zero, new Vector2(4, 4));
        Panel(rt, "back later sibling", back.Transform, Vector2.Zero, new Vector2(2, 2));
        Panel(rt, "child over parent", frontPanel.Transform, Vector2.Zero, new Vector2(1, 1));
        // Lies from 7.5 to 8.5 in x, so it is missed at the origin. It serves as the target for
        // the pointer check at (8, 0).
        Panel(rt, "elsewhere", back.Transform, new Vector2(8, 0), new Vector2(1, 1));
        // This panel and the next two cover the origin on the front canvas, and the one without a
        // canvas covers it as well. Each has one reason to be left out, and the exact list of hits
        // below would show any that slipped in.
        Panel(rt, "not a target", front.Transform, Vector2.Zero, new Vector2(4, 4)).GetComponent<Image>()!.RaycastTarget = false;
        Panel(rt, "hidden", front.Transform, Vector2.Zero, new Vector2(4, 4)).SetActive(false);
        Panel(rt, "passes rays", front.Transform, Vector2.Zero, new Vector2(4, 4)).AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Panel(rt, "no canvas", null, Vector2.Zero, new Vector2(4, 4));

        IReadOnlyList<Graphic> hits = rt.UI.RaycastAll(rt.Camera.WorldToScreen(Vector2.Zero));

        // A child comes before its parent and a later sibling before an earlier one, but only
        // within a canvas: both front panels precede everything at the back.
        Assert.Equal(["child over parent", "front panel", "back later sibling", "back panel"], Names(hits));
        Assert.True(rt.UI.IsPointerOverUI(rt.Camera.WorldToScreen(new Vector2(8, 0))));
        Assert.False(rt.UI.IsPointerOverUI(rt.Camera.WorldToScreen(new Vector2(-8, 0))));
    }

    [Theory]
    [InlineData(0f, 1f, 1.9f, 0f, true)]
    [InlineData(0f, 1f, 2.1f, 0f, false)]
    [InlineData(90f, 1f, 1.9f, 0f, false)]
    [InlineData(90f, 1f, 0f, 1.9f, true)]
    [InlineData(0f, 0.5f, 1.1f, 0f, false)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    public void An_element_is_hit_on_its_turned_and_scaled_rectangle(float angle, float scale, float x, float y, bool hit)
    {
        using var host = new HeadlessHost();
        Canvas canvas = MakeCanvas(host.Runtime, "canvas", 0);
        GameObject wide = Panel(host.Runtime, "wide", canvas.Transform, Vector2.Zero, new Vector2(4, 1));
        // Angle and scale are set on the canvas and not on the panel, so the hit test has to take
        // the parent's transform into account.
        canvas.Transform.LocalAngle = angle;
        canvas.Transform.LocalScale = new Vector3(scale, scale, scale);

        // The panel reaches 2 to either side. Turned by 90 degrees it reaches 1.9 in y but only
        // 0.5 in x, and at scale 0.5 it ends at 1, short of 1.1. At scale 0 there is no area, so
        // even its centre is missed.
        Assert.Equal(hit, wide.GetComponent<Image>()!.ContainsWorld(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, true, true)]
    [InlineData(1f, false, false)]
    public void A_click_is_a_press_and_release_over_the_same_interactable_button_even_when_time_stands_still(
        float timeScale, bool interactable, bool clicks)
    {
        using var host = new HeadlessHost();
        host.Runtime.Time.TimeScale = timeScale;
        Canvas canvas = MakeCanvas(host.Runtime, "canvas", 0);
        Button ok = Panel(host.Runtime, "ok", canvas.Transform, new Vector2(-3, 0), new Vector2(2, 1)).AddComponent<Button>();
        // The label has an image of its own and lies over the button, so the ray hits the label
        // first and the click must find its way up to the button.
        Panel(host.Runtime, "label", ok.Transform, Vector2.Zero, new Vector2(1, 0.5f));
        Button cancel = Panel(host.Runtime, "cancel", canvas.Transform, new Vector2(3, 0), new Vector2(2, 1)).AddComponent<Button>();
        ok.Interactable = interactable;
        int okClicks = 0, cancelClicks = 0;
        ok.OnClick += () => okClicks++;
        cancel.OnClick += () => cancelClicks++;

        host.ClickWorld(new Vector2(-3, 0.2f)); // on the label, a child of the button
        // Holds in the row with the locked button too: the interface takes the pointer even when
        // no click results.
        Assert.True(host.Runtime.UI.PointerConsumedByUI);
        host.Press(host.Runtime.Camera.WorldToScreen(new Vector2(-3, 0)));
        host.Step();
        // Pressed on one button and released on the other, which must count for neither. The one
        // click expected on ok comes from the ClickWorld above.
        host.Release(host.Runtime.Camera.WorldToScreen(new Vector2(3, 0)));
        host.Step();

        Assert.Equal((clicks ? 1 : 0, 0), (okClicks, cancelClicks));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks_and_a_press_off_the_interface_is_not_consumed()
    {
        using var host = new HeadlessHost();
        Canvas canvas = MakeCanvas(host.Runtime, "canvas", 0);
        Button button = Panel(host.Runtime, "b", canvas.Transform, Vector2.Zero, new Vector2(2, 2)).AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        Vector2 on = host.Runtime.Camera.WorldToScreen(Vector2.Zero);

        host.Press(on);
        // Press and release both come before the step, so a single frame has to handle the two in
        // order. Looking only at the pointer's state at the end of the frame would miss the click.
        host.Release(on);
        host.Step();
        Assert.Equal(1, clicks);

        // The button ends at x = 1, so nothing lies under this point.
        host.Press(host.Runtime.Camera.WorldToScreen(new Vector2(6, 0)));
        host.Step();
        Assert.False(host.Runtime.UI.PointerConsumedByUI);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_locks_the_buttons_below_and_still_blocks_the_ray()
    {
        using var host = new HeadlessHost();
        Canvas back = MakeCanvas(host.Runtime, "back", 0);
        Canvas front = MakeCanvas(host.Runtime, "front", 1);
        Button under = Panel(host.Runtime, "under", back.Transform, Vector2.Zero, new Vector2(2, 2)).AddComponent<Button>();
        // Covers the button on the back canvas completely, so a click at the origin reaches the
        // lower one only if the dialog lets it through.
        GameObject dialog = Panel(host.Runtime, "dialog", front.Transform, Vector2.Zero, new Vector2(2, 2));
        Button locked = dialog.AddComponent<Button>();
        dialog.AddComponent(new CanvasGroup { Interactable = false });
        int clicks = 0;
        under.OnClick += () => clicks++;
        // Adds 100 where the lower button adds 1, so a failing count tells which of the two was
        // clicked.
        locked.OnClick += () => clicks += 100;

        host.ClickWorld(Vector2.Zero);

        Assert.Equal(0, clicks);
        Assert.False(locked.IsInteractable);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        using var host = new HeadlessHost();
        Canvas canvas = MakeCanvas(host.Runtime, "canvas", 0);
        ToggleGroup group = canvas.GameObject.AddComponent<ToggleGroup>();
        Toggle music = Panel(host.Runtime, "music", canvas.Transform, new Vector2(-2, 0), Vector2.One).AddComponent<Toggle>();
        Toggle a = Panel(host.Runtime, "a", canvas.Transform, new Vector2(0, 0), Vector2.One).AddComponent<Toggle>();
        Toggle b = Panel(host.Runtime, "b", canvas.Transform, new Vector2(2, 0), Vector2.One).AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // Set before the handlers are attached, so this change does not appear in the list.
        a.IsOn = true;
        var changes = new List<string>();
        foreach (Toggle t in new[] { music, a, b })
        {
            t.ValueChanged += on => changes.Add($"{t.Name}={on}");
        }

        host.ClickWorld(new Vector2(-2, 0));
        host.ClickWorld(new Vector2(2, 0));
        // Clicks the toggle that is already on. The group needs one to stay on, so nothing flips
        // and no change is reported.
        host.ClickWorld(new Vector2(2, 0));

        // The group turns the old toggle off before the new one reports that it is on. The music
        // toggle has no group and is left alone.
        Assert.Equal(["music=True", "a=False", "b=True"], changes);
        Assert.Equal((true, false, true), (music.IsOn, a.IsOn, b.IsOn));
        Assert.Same(b, group.ActiveToggle);
    }

    [Theory]
    [InlineData(2338, 1080, 1f, 1f)]
    [InlineData(2400, 1080, 1f, 1f)]
    [InlineData(1920, 1080, 0f, 1920f / 2338f)]
    [InlineData(1169, 540, 0.5f, 0.5f)]
    public void The_canvas_scaler_follows_width_or_height_as_matched(float w, float h, float match, float expected)
    {
        using var host = new HeadlessHost();
        CanvasScaler scaler = host.Runtime.CreateObject("scaler").AddComponent(new CanvasScaler { MatchWidthOrHeight = match });

        // Match 0 follows the width and match 1 the height, against a default reference of 2338 by
        // 1080. So 1920 wide gives 1920 / 2338, and 2400 by 1080 matched to the height stays at 1.
        // At 1169 by 540 both ratios are 0.5, and so is their blend.
        Assert.Equal(expected, scaler.ScaleFactorFor(new Vector2(w, h)), 4);
    }
}
