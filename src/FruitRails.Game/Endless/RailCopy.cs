/*
 * Builds a new rail record by assigning members one at a time from a source, which
 * EndlessWaves.Wave then renumbers, speeds up and refills for its own level.
 */
using FruitRails.Game.Config;

namespace FruitRails.Game.Endless;

/// <summary>A rail record copied so that a wave can change its speed and layout without touching the level file's.</summary>
internal static class RailCopy
{
    /// <summary>
    /// The copy is shallow: a list such as mTransformList stays shared with the source, so replace
    /// it on the copy, as Wave does, and don't edit it in place. A member added to RailInfo must be
    /// added here too, or copies keep its default.
    /// </summary>
    public static ConfigOperator.RailInfo Of(ConfigOperator.RailInfo r) => new()
    {
        mIndex = r.mIndex,
        mTag = r.mTag,
        mLayerId = r.mLayerId,
        mName = r.mName,
        mPosition = r.mPosition,
        mRotation = r.mRotation,
        mScale = r.mScale,
        mPivot = r.mPivot,
        mRailImageInfo = r.mRailImageInfo,
        mProduceType = r.mProduceType,
        mEndType = r.mEndType,
        mOnlineFruitCount = r.mOnlineFruitCount,
        mTransformList = r.mTransformList,
        mRailSrcName = r.mRailSrcName,
        mMoveDirection = r.mMoveDirection,
        mWapenDescription = r.mWapenDescription,
        mFragmentLength = r.mFragmentLength,
        mCtrlCount = r.mCtrlCount,
        mRailSpeed = r.mRailSpeed,
        mParentName = r.mParentName,
        mObjScale = r.mObjScale,
        mCanSpeedUp = r.mCanSpeedUp,
        mCanSlowDown = r.mCanSlowDown,
        mToBeConnectedRailName = r.mToBeConnectedRailName,
        mFailFlagName = r.mFailFlagName,
        mOverflowObjName = r.mOverflowObjName,
        mPlaceHolderName = r.mPlaceHolderName,
    };
}
