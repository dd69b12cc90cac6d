using System.Numerics;
using FruitRails.Engine.Input;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Progress;

public sealed partial class LevelControllerUI_BigIcon
{
    /// <summary>World units the pointer must travel before a press becomes a drag of the pages.</summary>
    public const float DragThreshold = 0.15f;

    /// <summary>A drag over this share of a page turns the page even when released short of halfway.</summary>
    public const float FlickShare = 0.12f;

    private bool _pressArmed;
    private bool _dragging;
    private float _pressPointerX;
    private float _pressParentX;

    /// <summary>The area a drag may start in (the board); anywhere when unset.</summary>
    public UIRect? DragArea { get; set; }

    /// <summary>The pointer, held since it went down on the board, has moved far enough to be dragging the pages.</summary>
    public bool DragGesture => _pressArmed && (_dragging || MathF.Abs(PointerWorldX - _pressPointerX) > DragThreshold);

    private float PointerWorldX => Runtime.Camera.ScreenToWorld(Runtime.Pointer.Position).X;

    public override void Update()
    {
        if (mUICfg is null || mPartParent is null)
        {
            return;
        }
        PointerInput pointer = Runtime.Pointer;
        // once a card has the keyboard's focus, the arrows step the focus (which turns the page at its edge)
        bool arrows = !Controls.FocusNavigator.HasFocus(Runtime);
        if (!_pressArmed)
        {
            if ((arrows && Runtime.Keys.WasPressed("Right")) || pointer.Wheel < 0f)
            {
                Step(+1);
            }
            else if ((arrows && Runtime.Keys.WasPressed("Left")) || pointer.Wheel > 0f)
            {
                Step(-1);
            }
        }
        if (pointer.Pressed && mCanButtonClick && !Sliding && InDragArea(pointer.PressPosition))
        {
            _pressArmed = true;
            _dragging = false;
            _pressPointerX = Runtime.Camera.ScreenToWorld(pointer.PressPosition).X;
            _pressParentX = mPartParent.Transform.Position.X;
        }
        if (!_pressArmed)
        {
            return;
        }
        float dx = PointerWorldX - _pressPointerX;
        _dragging |= MathF.Abs(dx) > DragThreshold;
        if (_dragging)
        {
            // the pages follow the pointer, a little past either end
            float overscroll = _pageSpacing * 0.15f;
            float x = Math.Clamp(_pressParentX + dx, PageX(PageCount - 1) - overscroll, PageX(0) + overscroll);
            Vector3 p = mPartParent.Transform.Position;
            mPartParent.Transform.Position = p with { X = x };
        }
        if (!pointer.IsDown)
        {
            if (_dragging)
            {
                EndDrag(dx);
            }
            _pressArmed = false;
            _dragging = false;
        }
    }

    /// <summary>A page further (+1) or back (−1), as the arrow buttons would, where there is one.</summary>
    private void Step(int direction)
    {
        int target = PageAt(CurrentX) + direction;
        if (target < 0 || target >= PageCount)
        {
            return;
        }
        if (direction > 0)
        {
            OnLeftClick();
        }
        else
        {
            OnRightClick();
        }
    }

    private void EndDrag(float dx)
    {
        int start = PageAt(_pressParentX);
        int page = PageAt(CurrentX);
        if (page == start && MathF.Abs(dx) > _pageSpacing * FlickShare)
        {
            page = Math.Clamp(start - MathF.Sign(dx), 0, Math.Max(PageCount - 1, 0));
        }
        float distance = MathF.Abs(PageX(page) - CurrentX);
        float seconds = _pageSpacing <= 0f ? 0f : SlideSeconds * Math.Clamp(distance / _pageSpacing, 0.3f, 1f);
        mCanButtonClick = false;
        Slide(PageX(page), seconds);
    }

    private bool InDragArea(Vector2 screen) => DragArea is null || DragArea.ContainsWorld(Runtime.Camera.ScreenToWorld(screen));
}
