using FruitRails.Engine.Audio;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Options;

namespace FruitRails.Game.Hud;

/// <summary>
/// The level's music and sound effects on "GameController". Every sound honours one of the two switches in the
/// preferences store, read at the moment it plays; the player's music and effects volumes scale what plays.
/// </summary>
public sealed class AudioUtility : Component, IPlaySounds
{
    public AudioSource? mShotPlayer;
    public AudioSource? mBgmPlayer;
    public AudioSource? mHitPlayer;
    public AudioSource? mOverPlayer;
    public AudioClip? mShotClip;
    public AudioClip? mBreakClip;
    public AudioClip? mBgmClip;
    public AudioClip? mPassSuccessClip;
    public AudioClip? mFailClip;
    public AudioClip? mHitWoodClip;
    public AudioClip? mHitStoneClip;
    /// <summary>The break a step higher per chain link: entry k − 1 for a chain of k (the last for longer chains).</summary>
    public AudioClip?[] mBreakClips = [];
    /// <summary>The star chime of the pass page; each star plays it a step higher.</summary>
    public AudioClip?[] mStarClips = [];

    public const float ShotVolume = 0.75f;

    public override void Awake()
    {
        mBgmPlayer = NewPlayer();
        mBgmPlayer.Clip = mBgmClip;
        mShotPlayer = NewPlayer();
        mShotPlayer.Volume = ShotVolume;
        mHitPlayer = NewPlayer();
        mOverPlayer = NewPlayer();
        GameOptions.Of(Runtime).Changed += applyVolumes;
    }

    public override void OnDestroy() => GameOptions.Of(Runtime).Changed -= applyVolumes;

    /// <summary>The music follows the music volume at once; effects take the effects volume as they play.</summary>
    public void applyVolumes()
    {
        if (mBgmPlayer is not null)
        {
            mBgmPlayer.Volume = MusicGain;
        }
    }

    private float MusicGain => GameOptions.Of(Runtime).MusicGain;

    private float EffectsGain => GameOptions.Of(Runtime).EffectsGain;

    /// <summary>On exactly when the stored value is 1 (absent means on).</summary>
    public bool MusicOn => Runtime.Preferences.GetInt(ConstDef.SWITCH_BGM, 1) == 1;

    public bool EffectsOn => Runtime.Preferences.GetInt(ConstDef.SWITCH_SOUND_EFFECT, 1) == 1;

    /// <summary>Starts the music from its beginning, looping.</summary>
    public void playBGMSound()
    {
        if (!MusicOn || mBgmPlayer is null)
        {
            return;
        }
        mBgmPlayer.Loop = true;
        mBgmPlayer.Volume = MusicGain;
        mBgmPlayer.Clip = mBgmClip;
        mBgmPlayer.Stop();
        mBgmPlayer.Play();
    }

    public void playShotSound()
    {
        if (EffectsOn && mShotPlayer is not null && mShotClip is not null)
        {
            mShotPlayer.Volume = ShotVolume;
            mShotPlayer.PlayOneShot(mShotClip, EffectsGain);
        }
    }

    public void playExplodeSound()
    {
        if (!EffectsOn || mHitPlayer is null)
        {
            return;
        }
        AudioClip? clip = mBreakClip;
        if (mBreakClips.Length > 0 && GetComponent<IPlayControl>() is { ContinuedHits: > 0 } controller)
        {
            clip = mBreakClips[Math.Min(controller.ContinuedHits, mBreakClips.Length) - 1] ?? clip;
        }
        if (clip is not null)
        {
            mHitPlayer.PlayOneShot(clip, EffectsGain);
        }
    }

    public void playHitWoodSound() => PlayHit(mHitWoodClip);

    public void playHitStoneSound() => PlayHit(mHitStoneClip);

    public void playSuccessSound() => PlayJingle(mPassSuccessClip);

    public void playFailSound() => PlayJingle(mFailClip);

    /// <summary>The chime of star <paramref name="index"/> (0-based) on the pass page.</summary>
    public void playStarSound(int index)
    {
        if (EffectsOn && mOverPlayer is not null && mStarClips.Length > 0)
        {
            AudioClip? clip = mStarClips[Math.Clamp(index, 0, mStarClips.Length - 1)];
            if (clip is not null)
            {
                mOverPlayer.PlayOneShot(clip, EffectsGain);
            }
        }
    }

    public void stopBGM() => mBgmPlayer?.Stop();

    public void pauseBGM() => mBgmPlayer?.Pause();

    public void resumeBGM() => mBgmPlayer?.UnPause();

    // players start only when told to
    private AudioSource NewPlayer()
    {
        var source = new AudioSource { PlayOnAwake = false };
        return GameObject.AddComponent(source);
    }

    private void PlayHit(AudioClip? clip)
    {
        if (EffectsOn && mHitPlayer is not null && clip is not null)
        {
            mHitPlayer.Volume = 1f;
            mHitPlayer.PlayOneShot(clip, EffectsGain);
        }
    }

    /// <summary>The level's end silences music and effects whatever the switch says; the jingle only plays with effects on.</summary>
    private void PlayJingle(AudioClip? clip)
    {
        mBgmPlayer?.Stop();
        mShotPlayer?.Stop();
        mHitPlayer?.Stop();
        if (EffectsOn && mOverPlayer is not null && clip is not null)
        {
            mOverPlayer.Volume = 1f;
            mOverPlayer.PlayOneShot(clip, EffectsGain);
        }
    }
}
