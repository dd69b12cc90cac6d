namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>Gun placement and motion of a level.</summary>
    public class GunInfo
    {
        /// <summary>x_y.</summary>
        public string? mPositionInfo;
        /// <summary>One angle in degrees; null: the gun's own rotation.</summary>
        public string? mRotationInfo;
        /// <summary>Not read by the game.</summary>
        public bool mIsRotate;
        /// <summary>For <see cref="EGunMotionType.ESplinePath"/> the spline template's name; otherwise a_b_c.</summary>
        public string? mMotionInfo;
        /// <summary>x_y_z; null: unchanged.</summary>
        public string? mScaleInfo;
        public float mMoveSpeed = 1f;
        /// <summary>Seconds per rotation sweep.</summary>
        public float mRotateDuration = 1f;
        /// <summary>Not read by the game.</summary>
        public LoopKind mLoopType = LoopKind.Yoyo;
        public EGunMotionType mMotionType = EGunMotionType.EGunRotate_360;

        public GunInfo()
        {
            mMotionInfo = "";
        }

        public GunInfo(string? posStr, string? rotationStr, string? scaleStr, bool isRotate, EGunMotionType type)
        {
            mPositionInfo = posStr;
            mRotationInfo = rotationStr;
            mScaleInfo = scaleStr;
            mIsRotate = isRotate;
            mMotionType = type;
        }
    }
}
