using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Options;

namespace FruitRails.Game.Hud;

/// <summary>
/// The shared panel animations: every dialog and result page opens and closes through these. They run on unscaled
/// time, so a panel still moves while the game behind it is frozen.
/// </summary>
public static class AnimationOperator
{
    public enum AnimMode
    {
        EMoveVertical = 1,
        ERotate = 2,
    }

    /// <summary>World y of a closed panel: above the screen.</summary>
    public const float ClosedY = 11f;

    /// <summary>Opens <paramref name="panelName"/> of <paramref name="canvasName"/> over its dimming background; <paramref name="callback"/> runs once it is in place.</summary>
    public static void showFloatingPanel(string canvasName, string panelName, string bgName, AnimMode animMode, Action? callback)
    {
        Runtime runtime = Runtime.Current;
        GameObject? canvas = runtime.Find(canvasName);
        if (canvas is null)
        {
            return;
        }
        canvas.Transform.Find(bgName)?.GameObject.SetActive(true);
        Transform? panel = canvas.Transform.Find(panelName);
        if (panel is null)
        {
            return;
        }
        panel.GameObject.SetActive(true);
        runtime.Tweens.KillTarget(panel);
        Sequence s = runtime.Tweens.Sequence().SetTarget(panel).SetUpdate(unscaled: true);
        float z = panel.Position.Z;
        if (GameOptions.Of(runtime).ReducedMotion && animMode is AnimMode.ERotate or AnimMode.EMoveVertical)
        {
            // reduced motion: the page glides into place, no spin and no bounce, in about the same time
            panel.LocalAngle = 0f;
            panel.LocalScale = Vector3.One;
            s.Append(panel.DOMove(new Vector3(0f, 0f, z), 0.6f).SetEase(Ease.OutQuad));
            if (callback is not null)
            {
                s.OnComplete(callback);
            }
            return;
        }
        switch (animMode)
        {
            case AnimMode.ERotate:
                panel.LocalScale = Vector3.Zero;
                panel.LocalAngle = 0f;
                panel.DOMoveY(0f, 0.05f).SetTarget(panel).SetUpdate(unscaled: true);
                s.Append(panel.DOLocalRotate(360f, 1f, RotateMode.FastBeyond360));
                s.Join(panel.DOScale(Vector3.One, 1f));
                break;
            case AnimMode.EMoveVertical:
                s.Append(panel.DOMove(new Vector3(0f, 0f, z), 0.5f));
                s.Append(panel.DOMoveY(0.2f, 0.1f));
                s.Append(panel.DOMoveY(0f, 0.1f));
                s.Append(panel.DOMoveY(0.1f, 0.1f));
                s.Append(panel.DOMoveY(0f, 0.1f));
                break;
            default:
                s.Kill();
                return;
        }
        if (callback is not null)
        {
            s.OnComplete(callback);
        }
    }

    /// <summary>Closes a panel (it moves above the screen) and hides its background; time runs again.</summary>
    public static Sequence closeFloatingPanel(string canvasName, string panelName, string bgName, int animMode, Action? callback)
    {
        _ = animMode;
        Runtime runtime = Runtime.Current;
        runtime.Time.TimeScale = 1f;
        Sequence s = runtime.Tweens.Sequence();
        GameObject? canvas = runtime.Find(canvasName);
        if (canvas is null)
        {
            return s;
        }
        Transform? panel = canvas.Transform.Find(panelName);
        if (panel is not null && panel.GameObject.ActiveSelf)
        {
            runtime.Tweens.KillTarget(panel);
            s.SetTarget(panel).SetUpdate(unscaled: true);
            s.Append(panel.DOMove(new Vector3(0f, ClosedY, panel.Position.Z), 0.5f));
            if (callback is not null)
            {
                s.OnComplete(callback);
            }
        }
        canvas.Transform.Find(bgName)?.GameObject.SetActive(false);
        return s;
    }

    public static void stopTime() => Runtime.Current.Time.TimeScale = 0f;

    /// <summary>The press squeeze of a button (0.43 s); its action runs after it.</summary>
    public static Sequence animateButton(GameObject bt, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(bt);
        Transform t = bt.Transform;
        Sequence s = bt.Runtime.Tweens.Sequence().SetTarget(t).SetUpdate(unscaled: true);
        s.Append(t.DOScale(new Vector3(0.9f), 0.15f));
        s.Append(t.DOScale(new Vector3(0.95f), 0.09f));
        s.Append(t.DOScale(new Vector3(0.9f), 0.09f));
        s.Append(t.DOScale(Vector3.One, 0.1f));
        if (callback is not null)
        {
            s.OnComplete(callback);
        }
        return s;
    }
}
