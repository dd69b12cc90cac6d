/*
 * Lays out, scrolls and fades the leaderboard rows anew each frame. LateUpdate collects the active
 * children of the content object, lets Scroll move the shared offset by drag or wheel, clamps that
 * offset, then places each row and hands it to Medal. Rows need no registration: adding, hiding or
 * reordering children is enough.
 */
using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The scrolling part of the leaderboard: stacks the rows of <see cref="mContent"/> from the top of its viewport
/// (this object's rectangle) in their order, scrolls them by drag and wheel, fades the rows that leave the viewport
/// and puts medals on the first three.
/// </summary>
public sealed class RankListView : Component
{
    public GameObject? mContent;
    public float mRowSpacing = 0.9f;
    /// <summary>How far the list is scrolled up, in world units.</summary>
    public float mOffset;

    /// <summary>
    /// Distance past the viewport's edge at which a row is fully transparent; 0.175 outside gives
    /// alpha 0.5.
    /// </summary>
    private const float Fade = 0.35f;
    private Vector2? _dragFrom;
    private readonly List<Transform> _rows = [];

    public override void LateUpdate()
    {
        if (mContent is null || GetComponent<UIRect>() is not { } viewport)
        {
            return;
        }
        _rows.Clear();
        foreach (Transform child in mContent.Transform.Children)
        {
            if (child.GameObject.ActiveSelf)
            {
                _rows.Add(child);
            }
        }
        Bounds2D view = viewport.WorldRect;
        Scroll(view);
        // Ten rows at 0.92 in a 4.76 high viewport can scroll 4.44. A list that fits gets 0, which
        // also keeps the clamp's upper limit from falling below its lower one.
        float max = MathF.Max(0f, (_rows.Count * mRowSpacing) - view.Size.Y);
        mOffset = Math.Clamp(mOffset, 0f, max);
        for (int i = 0; i < _rows.Count; i++)
        {
            Transform row = _rows[i];
            float y = view.Max.Y - (mRowSpacing * (i + 0.5f)) + mOffset;
            row.Position = new Vector3(view.Center.X, y, row.Position.Z);
            // Overhang past the top or bottom edge, whichever is larger; negative for a row wholly
            // inside, which the clamp below turns into alpha 1.
            float outside = MathF.Max(y + (mRowSpacing * 0.5f) - view.Max.Y, view.Min.Y - (y - (mRowSpacing * 0.5f)));
            if (row.GameObject.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = Math.Clamp(1f - (outside / Fade), 0f, 1f);
            }
            Medal(row, i);
        }
    }

    private void Scroll(Bounds2D view)
    {
        FruitRails.Engine.Input.PointerInput pointer = Runtime.Pointer;
        Vector2 world = ToWorld(pointer.Position);
        // Only a press that began inside the viewport starts a drag, but the drag goes on when the
        // pointer leaves it.
        if (pointer.Pressed && view.Contains(ToWorld(pointer.PressPosition)))
        {
            _dragFrom = world;
        }
        if (_dragFrom is { } from && pointer.IsDown)
        {
            // Adds just this frame's movement, because the start point moves along; LateUpdate
            // clamps any overshoot.
            mOffset += world.Y - from.Y;
            _dragFrom = world;
        }
        else
        {
            _dragFrom = null;
        }
        if (pointer.Wheel != 0f && view.Contains(world))
        {
            mOffset -= pointer.Wheel * mRowSpacing;
        }
    }

    private Vector2 ToWorld(Vector2 screen) => Runtime.Camera.ScreenToWorld(screen);

    private static void Medal(Transform row, int index)
    {
        if (row.Find("medal")?.GameObject is not { } medal)
        {
            return;
        }
        // Medals go by place in the list, not by score: index 0 loads "medal_1", and index 3
        // onwards hides the medal.
        bool podium = index < 3;
        if (medal.ActiveSelf != podium)
        {
            medal.SetActive(podium);
        }
        if (podium && medal.GetComponent<Image>() is { } image)
        {
            image.Sprite = medal.Runtime.Resources.LoadSprite("Sprites/Menu/medal_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
