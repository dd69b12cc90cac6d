namespace FruitRails.Game.Collaboration;

/// <summary>The play scene's sound player (on "GameController") as the controller, fruits and bullets use it.</summary>
public interface IPlaySounds
{
    void playBGMSound();

    void pauseBGM();

    void playShotSound();

    void playExplodeSound();

    void playHitWoodSound();

    void playHitStoneSound();

    void playSuccessSound();

    void playFailSound();
}
