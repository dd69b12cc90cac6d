using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Hud;

namespace FruitRails.Game.Options;

/// <summary>
/// The live "Options" page: shows every stored option, and waits for the next key or mouse button when a shot
/// control is being rebound (back, Escape or the controller's B, cancels that; otherwise it closes the page).
/// </summary>
public sealed class OptionsPanel : Component
{
    /// <summary>A picture button whose picture and caption show a state.</summary>
    public sealed record Choice(Image Image, Button Button, Text Caption);

    /// <summary>A switch with its "On"/"Off" word.</summary>
    public sealed record Switch(Image Image, Button Button, Text State);

    public OptionsTexts mTexts = new(false);
    public VolumeSlider? mMusic;
    public VolumeSlider? mEffects;
    public List<(int Value, Choice Choice)> mSpeedChoices = [];
    public Switch? mAimLine;
    public Switch? mAimAssist;
    public Switch? mReducedMotion;
    public Choice? mTextNormal;
    public Choice? mTextLarge;
    public Choice? mBinding1;
    public Choice? mBinding2;
    public List<(int Value, Choice Choice)> mReticleChoices = [];
    public Switch? mRumble;

    private int _capturing;
    private long _captureFrame;

    /// <summary>Raised once when the page starts to close.</summary>
    public event Action? Closed;

    /// <summary>Set when the page started to close.</summary>
    public bool Closing { get; internal set; }

    /// <summary>The shot control (1 or 2) waiting for a press, or 0.</summary>
    public int Capturing => _capturing;

    protected override void OnCloned(Component source)
    {
        mSpeedChoices = [];
        mReticleChoices = [];
    }

    public override void Awake() => GameOptions.Of(Runtime).Changed += Refresh;

    public override void OnDestroy() => GameOptions.Of(Runtime).Changed -= Refresh;

    public override void Update()
    {
        if (Closing)
        {
            return;
        }
        if (_capturing != 0)
        {
            Capture();
            return;
        }
        if (Controls.GameInput.BackPressed(Runtime))
        {
            OptionsPage.Close(Runtime);
        }
    }

    /// <summary>The next key or mouse button pressed becomes shot control <paramref name="slot"/> (1 or 2).</summary>
    public void BeginCapture(int slot)
    {
        _capturing = slot is 1 or 2 ? slot : 0;
        _captureFrame = Runtime.Time.FrameCount;
        Refresh();
    }

    /// <summary>Shows what the store holds.</summary>
    public void Refresh()
    {
        if (IsDestroyed)
        {
            return;
        }
        GameOptions options = GameOptions.Of(Runtime);
        mMusic?.Refresh();
        mEffects?.Refresh();
        foreach ((int value, Choice choice) in mSpeedChoices)
        {
            Show(choice, options.GameSpeed == value);
        }
        foreach ((int value, Choice choice) in mReticleChoices)
        {
            Show(choice, options.ReticleSpeed == value);
        }
        Show(mRumble, options.Rumble);
        Show(mAimLine, options.AimLine);
        Show(mAimAssist, Gun.AimAssist.Enabled(Runtime));
        Show(mReducedMotion, options.ReducedMotion);
        Show(mTextNormal, !options.LargeText);
        Show(mTextLarge, options.LargeText);
        ShowBinding(mBinding1, options.ShotBinding, _capturing == 1);
        ShowBinding(mBinding2, options.ShotBinding2, _capturing == 2);
    }

    internal void InvokeClosed() => Closed?.Invoke();

    private void Capture()
    {
        if (Controls.GameInput.BackPressed(Runtime))
        {
            _capturing = 0;
            Refresh();
            return;
        }
        // the click that began the capture is not the answer
        if (Runtime.Time.FrameCount == _captureFrame || ControlBindings.PressedNow(Runtime) is not { } pressed)
        {
            return;
        }
        GameOptions options = GameOptions.Of(Runtime);
        int slot = _capturing;
        _capturing = 0;
        string mine = slot == 1 ? options.ShotBinding : options.ShotBinding2;
        string other = slot == 1 ? options.ShotBinding2 : options.ShotBinding;
        // the two controls never hold the same press: taking the other's, this one gives it its own
        if (string.Equals(pressed, other, StringComparison.OrdinalIgnoreCase))
        {
            SetSlot(options, slot == 1 ? 2 : 1, mine);
        }
        SetSlot(options, slot, pressed);
        Refresh();
    }

    private static void SetSlot(GameOptions options, int slot, string binding)
    {
        if (slot == 1)
        {
            options.ShotBinding = binding;
        }
        else
        {
            options.ShotBinding2 = binding;
        }
    }

    private void Show(Choice? choice, bool on)
    {
        if (choice is null)
        {
            return;
        }
        choice.Image.Sprite = Runtime.Resources.LoadSprite(on ? "Sprites/UI/opt_choice_on" : "Sprites/UI/opt_choice_off");
        choice.Caption.Color = on ? HudElements.LightText : HudElements.TextColor;
        choice.Caption.OutlineColor = on ? Color.FromHex("#5A3A1E") : Color.FromHex("#FFF6E0");
    }

    private void Show(Switch? toggle, bool on)
    {
        if (toggle is null)
        {
            return;
        }
        toggle.Image.Sprite = Runtime.Resources.LoadSprite(on ? "Sprites/UI/opt_switch_on" : "Sprites/UI/opt_switch_off");
        toggle.State.Value = on ? mTexts.On : mTexts.Off;
    }

    private void ShowBinding(Choice? cap, string binding, bool waiting)
    {
        if (cap is null)
        {
            return;
        }
        cap.Image.Sprite = Runtime.Resources.LoadSprite(waiting ? "Sprites/UI/opt_key_wait" : "Sprites/UI/opt_key");
        cap.Caption.Value = waiting ? mTexts.PressAKey : ControlBindings.DisplayName(binding, mTexts.Mainland);
    }
}
