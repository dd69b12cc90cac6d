namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>One level: goals, bullets, time limit, gun, rails and decorations.</summary>
    public class LevelInfoDes
    {
        /// <summary>0-based level index.</summary>
        public int mIndex;
        public bool mUnLockState;
        public bool mPassState;
        /// <summary>-1: the level has no score goal.</summary>
        public int mGoalScore;
        public int mScore;
        /// <summary><see cref="ConstDef.BULLET_INIFINITE"/>: no bullet limit.</summary>
        public int mTotalBulletCount;
        public List<RailInfo>? mRailInfoList;
        public GunInfo? mGunInfo;
        /// <summary>Not read by the game.</summary>
        public int mRailImageCount;
        public List<MaskDecorationInfo>? mMaskDecorationList;
        /// <summary>Seconds; 0 or less: no time limit.</summary>
        public int mTimeLeft;
        /// <summary>-1: no continuous-hits goal.</summary>
        public int mGoalContinuousCount;

        public LevelInfoDes()
        {
        }

        /// <summary>The catalogue's constructor; <paramref name="railList"/> is not kept.</summary>
        public LevelInfoDes(int index, bool lockState, bool passState, int goalScore, int score, int bulletCount,
            List<RailInfo>? railList, string? gunPos, int railImageCount)
        {
            _ = railList;
            mTotalBulletCount = bulletCount;
            mIndex = index;
            mUnLockState = lockState;
            mPassState = passState;
            mGoalScore = goalScore;
            mScore = score;
            mGunInfo = new GunInfo { mPositionInfo = gunPos };
            mRailInfoList = [];
            mRailImageCount = railImageCount;
            mMaskDecorationList = [];
            mTimeLeft = 0;
            mGoalContinuousCount = -1;
        }

        public void setStateAndGoal(bool unlockState, int goalScore, int goalContinuousCount, int totalBulletCount, int timeLeft)
        {
            mUnLockState = unlockState;
            mGoalScore = goalScore;
            mTotalBulletCount = totalBulletCount;
            mTimeLeft = timeLeft;
            mGoalContinuousCount = goalContinuousCount;
        }
    }
}
