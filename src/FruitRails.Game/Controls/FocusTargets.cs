using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Options;

namespace FruitRails.Game.Controls;

/// <summary>
/// The focusable controls of the moment: every interactable button and switch that a press at its centre would reach
/// (so whatever a dialog's dimming covers is out) and that lies on screen. In a level the HUD's own canvas is left out:
/// its buttons are reached through the pause panel.
/// </summary>
public static class FocusTargets
{
    /// <summary>The HUD's canvas in a level.</summary>
    public const string HudCanvasName = "Canvas";

    public static void Collect(Runtime runtime, List<FocusTarget> into)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        bool level = IsLevel(runtime);
        IReadOnlyList<Component> all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Selectable { IsInteractable: true } control || BoundsOf(control.GameObject) is not { } bounds)
            {
                continue;
            }
            if (level && TopCanvas(control.GameObject)?.Name == HudCanvasName)
            {
                continue;
            }
            VolumeSlider? slider = control.GameObject.GetComponentInParent<VolumeSlider>();
            if (slider is not null)
            {
                // a slider is one stop: its minus button stands for the whole row of steps
                if (control != slider.mMinus || slider.mPlus is null || BoundsOf(slider.mPlus.GameObject) is not { } plus)
                {
                    continue;
                }
                bounds = new Bounds2D(Vector2.Min(bounds.Min, plus.Min), Vector2.Max(bounds.Max, plus.Max));
            }
            if (IsReachable(runtime, control))
            {
                into.Add(new FocusTarget(control.GameObject, bounds, slider));
            }
        }
    }

    /// <summary>Whether a press at the control's centre would reach it and the centre is on screen.</summary>
    public static bool IsReachable(Runtime runtime, Selectable control)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(control);
        if (!control.IsInteractable || BoundsOf(control.GameObject) is not { } bounds)
        {
            return false;
        }
        (Vector2 min, Vector2 max) = runtime.Camera.VisibleWorld;
        Vector2 centre = bounds.Center;
        return new Bounds2D(min, max).Contains(centre) && runtime.UI.ClickTargetAt(centre) == control.GameObject;
    }

    /// <summary>Presses a control as a click at its centre would (down, up, click), so it reacts exactly as to the pointer.</summary>
    public static void Press(Runtime runtime, GameObject control)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(control);
        Vector2 centre = BoundsOf(control)?.Center ?? new Vector2(control.Transform.Position.X, control.Transform.Position.Y);
        runtime.UI.Activate(control, centre);
    }

    public static bool IsLevel(Runtime runtime) =>
        runtime.Scenes.ActiveScene.Name is ConstDef.SCENE_MAIN_EN or ConstDef.SCENE_MAIN_ZH or ConstDef.SCENE_LIMITLESS;

    /// <summary>
    /// The target nearest in a direction from <paramref name="from"/>: ahead of it (within 60° of the direction),
    /// with distance across the direction counting double, so the next button in a row wins over one diagonally near.
    /// </summary>
    public static FocusTarget? Nearest(IReadOnlyList<FocusTarget> targets, FocusTarget from, Vector2 direction)
    {
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(from);
        FocusTarget? best = null;
        float bestScore = float.MaxValue;
        foreach (FocusTarget t in targets)
        {
            if (t.Key == from.Key)
            {
                continue;
            }
            Vector2 d = t.Center - from.Center;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            if (along <= 0.05f || across > along * 1.74f)
            {
                continue;
            }
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        return best;
    }

    /// <summary>Where the focus starts: the target nearest the middle of the screen (earlier built wins a tie).</summary>
    public static FocusTarget? Default(IReadOnlyList<FocusTarget> targets, Vector2 middle)
    {
        ArgumentNullException.ThrowIfNull(targets);
        FocusTarget? best = null;
        float bestDistance = float.MaxValue;
        foreach (FocusTarget t in targets)
        {
            float d = Vector2.DistanceSquared(t.Center, middle);
            if (d < bestDistance - 1e-4f)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    /// <summary>What a control covers: its picture, or its rectangle when the picture is a child (the grid's cards).</summary>
    public static Bounds2D? BoundsOf(GameObject control)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (control.GetComponent<Graphic>() is { } graphic)
        {
            return graphic.WorldBounds;
        }
        return control.GetComponent<UIRect>()?.WorldRect;
    }

    private static GameObject? TopCanvas(GameObject go)
    {
        GameObject? top = null;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                top = t.GameObject;
            }
        }
        return top;
    }
}
