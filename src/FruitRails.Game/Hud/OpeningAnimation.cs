using System.Numerics;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Game.Hud;

/// <summary>The title animation with its jingle: the title "game_name" grows, rises and turns into place.</summary>
public sealed class OpeningAnimation : Component
{
    public AudioSource? mAudioPlayer;
    /// <summary>Not read: the jingle is the player's own clip.</summary>
    public AudioClip? mAudioClip;

    public override void Start()
    {
        Runtime.Log.Debug("OpeningAnimation---start");
        mAudioPlayer?.Play();
        GameObject? title = Runtime.Find("game_name");
        if (title is null)
        {
            return;
        }
        Transform t = title.Transform;
        Sequence s = Runtime.Tweens.Sequence().SetTarget(t);
        s.AppendInterval(0.5f);
        s.Append(t.DOScale(1f, 1f));
        s.Join(t.DOMoveY(1.2f, 1f));
        s.Join(t.DORotate(new Vector3(0f, 1f, 0f), 1.5f, RotateMode.Fast));
        s.Join(t.DOScale(1.2f, 1f));
        s.OnComplete(OpeningAnimFinished);
    }

    public void OpeningAnimFinished()
    {
    }
}
