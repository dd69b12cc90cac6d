/*
 * Starts and clears the goal celebration: showPassAnimation runs the badge tween, spawns the pass
 * effect and reports it as shown to mConfigListener, and hidePassAnimation takes the report back
 * and destroys the effect. Both share mPassEffect. The show call doesn't test the flag itself, so
 * each call restarts the badge.
 */
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Assets;

namespace FruitRails.Game.Hud;

// The goal-reached badge: plays once per level, then rests on the goal card.
public sealed partial class CanvasUtility
{
    /// <summary>The goal is reached (the level goes on): the badge grows, spins and flies to "pass_endpos".</summary>
    public void showPassAnimation()
    {
        Transform? badge = PlaySceneContext.Of(Runtime)?.PanelCanvas.Transform.Find("anim_pass");
        if (badge is not null)
        {
            Runtime.Log.Debug("anim_pass local_scale is : " + badge.LocalScale);
            badge.GameObject.SetActive(true);
            Transform? end = Transform.Find("pass_endpos");
            // Ends a tween still driving the badge, which would otherwise compete with the new
            // one.
            Runtime.Tweens.KillTarget(badge);
            Sequence s = Runtime.Tweens.Sequence().SetTarget(badge);
            s.Append(badge.DOScale(1.75f, 1f));
            s.Append(badge.DORotate(360f, 1f, RotateMode.LocalAxisAdd));
            s.Append(badge.DOScale(0.6f, 1f));
            if (end is not null)
            {
                // Joined to the shrink, so the flight fills the third second; without an end point
                // the badge shrinks where it is.
                s.Join(badge.DOMove(end.Position with { Z = badge.Position.Z }, 1f));
            }
        }
        // A live effect is kept, so repeated calls don't stack copies.
        if (mPassEffect is null || mPassEffect.IsDestroyed)
        {
            mPassEffect = Runtime.Resources.LoadTemplate("prefab/PassEffect") is { } effect ? Runtime.Instantiate(effect) : null;
            mPassEffect?.SetActive(true);
        }
        mConfigListener?.setHasShownPassEffet(true);
    }

    public void hidePassAnimation()
    {
        Transform.Find("anim_pass")?.GameObject.SetActive(false);
        mConfigListener?.setHasShownPassEffet(false);
        if (mPassEffect is not null)
        {
            Runtime.Destroy(mPassEffect);
            mPassEffect = null;
        }
    }
}
