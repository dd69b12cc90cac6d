namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>How the gun moves during a level. No member has the value 0.</summary>
    public enum EGunMotionType
    {
        EGunRotate_360 = 1,
        EGunMove = 2,
        EGunRotate_180 = 3,
        EExactlyShot = 4,
        EAutoShot = 5,
        ESplinePath = 6,
        EGunRoate = 7,
    }
}
