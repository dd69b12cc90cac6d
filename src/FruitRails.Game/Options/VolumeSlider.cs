using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Options;

/// <summary>
/// A volume in ten steps: a click on a step sets it, dragging along the steps follows the pointer, minus and plus
/// go a step down or up. The number beside it says the value, so it never rests on the bars' colour alone.
/// </summary>
public sealed class VolumeSlider : Component
{
    public const int Steps = 10;

    public List<Image> mSteps = [];
    public Button? mMinus;
    public Button? mPlus;
    public Text? mValueText;
    public Sprite? mOnSprite;
    public Sprite? mOffSprite;
    public Func<int>? mGet;
    public Action<int>? mSet;

    protected override void OnCloned(Component source) => mSteps = [];

    public int Value => mGet?.Invoke() ?? 0;

    public override void Start()
    {
        for (int i = 0; i < mSteps.Count; i++)
        {
            int step = i + 1;
            if (mSteps[i].GameObject.GetComponent<Button>() is { } button)
            {
                button.OnClick += () => Set(step * (100 / Steps));
            }
        }
        if (mMinus is not null)
        {
            mMinus.OnClick += () => Set(Value - (100 / Steps));
        }
        if (mPlus is not null)
        {
            mPlus.OnClick += () => Set(Value + (100 / Steps));
        }
        Refresh();
    }

    public override void Update()
    {
        // a drag that began on a step follows the pointer along the row
        if (!Runtime.Pointer.IsDown || mSteps.Count == 0 || Runtime.UI.PressedObject is not { } pressed
            || !mSteps.Exists(s => s.GameObject == pressed))
        {
            return;
        }
        float x = Runtime.Camera.ScreenToWorld(Runtime.Pointer.Position).X;
        float first = mSteps[0].Transform.Position.X;
        float last = mSteps[^1].Transform.Position.X;
        float spacing = (last - first) / Math.Max(1, mSteps.Count - 1);
        int step = (int)MathF.Round(((x - first) / spacing) + 1f);
        int value = Math.Clamp(step, 0, Steps) * (100 / Steps);
        if (value != Value)
        {
            Set(value);
        }
    }

    /// <summary>Shows the stored value.</summary>
    public void Refresh()
    {
        int value = Value;
        for (int i = 0; i < mSteps.Count; i++)
        {
            mSteps[i].Sprite = (i + 1) * (100 / Steps) <= value ? mOnSprite : mOffSprite;
        }
        if (mValueText is not null)
        {
            mValueText.Value = OptionsTexts.Percent(value);
        }
    }

    private void Set(int value)
    {
        mSet?.Invoke(Math.Clamp(value, 0, 100));
        Refresh();
    }

    internal static Vector2 StepPosition(int index) => new(-0.3f + (index * 0.36f), 0f);
}
