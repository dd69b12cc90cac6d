using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Progress;

/// <summary>On every level button of the grid: hands a click on its button to the screen with its level index.</summary>
public sealed class LevelButton : Component
{
    public LevelButtonListener? mButtonListener;

    /// <summary>0-based level index.</summary>
    public int mLevelIndex;

    private Button? _button;

    public override void Awake()
    {
        // bound on each copy: the template itself never wakes
        _button = GetComponent<Button>();
        if (_button is not null)
        {
            _button.OnClick += OnClick;
        }
    }

    public override void OnDestroy()
    {
        if (_button is not null)
        {
            _button.OnClick -= OnClick;
        }
    }

    public void OnClick()
    {
        HqToolLog.Log("OnClick");
        selectLevel(mLevelIndex);
    }

    public void selectLevel(int index) => mButtonListener?.onSelect(index);
}
