using FruitRails.Game.Config;

namespace FruitRails.Game.Collaboration;

/// <summary>The level's gun as the play controller starts it: placed and given its motion, then set going.</summary>
public interface ILevelGun
{
    void setGunInfo(ConfigOperator.GunInfo info);

    void startGun();
}
