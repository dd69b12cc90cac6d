namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>One rail: its spline template, fruit supply, end rule, speed and timed actions.</summary>
    public class RailInfo : ConfigBase
    {
        /// <summary>Null: no image.</summary>
        public RailImageInfo? mRailImageInfo;
        public ERailProduceType mProduceType = ERailProduceType.EProduce;
        public ERailEndType mEndType = ERailEndType.EDestroy;
        /// <summary>Largest number of fruits on the rail at one time.</summary>
        public int mOnlineFruitCount;
        public List<TransformVector>? mTransformList;
        /// <summary>Name of the spline template in the level scene that this rail copies.</summary>
        public string? mRailSrcName;
        public MoveDirection mMoveDirection = MoveDirection.Forward;
        /// <summary>Weapon layout text; empty: plain fruits only.</summary>
        public string? mWapenDescription;
        /// <summary>Number of fruit slots the weapon layout describes.</summary>
        public int mFragmentLength;
        /// <summary>The producer spawns a fruit every mCtrlCount-th control point.</summary>
        public int mCtrlCount;
        /// <summary>World units per second.</summary>
        public float mRailSpeed;
        /// <summary>Not read by the game.</summary>
        public string? mParentName;
        /// <summary>Not read by the game.</summary>
        public string? mObjScale;
        public bool mCanSpeedUp = true;
        /// <summary>Not read by the game.</summary>
        public bool mCanSlowDown = true;
        /// <summary>Name of the rail that receives the fruits when the end type is <see cref="ERailEndType.ESwitchToOther"/>.</summary>
        public string? mToBeConnectedRailName;
        /// <summary>Scene object whose position is this rail's overflow limit.</summary>
        public string? mFailFlagName;
        /// <summary>Not read by the game.</summary>
        public string? mOverflowObjName = "";
        /// <summary>Overflow judger object of this rail; empty: none.</summary>
        public string? mPlaceHolderName = "";

        public RailInfo()
        {
        }

        public RailInfo(int index, string? railName, string? posInfo, string? rotationInfo, string? scaleInfo,
            string? pivotInfo, string? tag, int layerId)
            : base(index, tag, layerId, railName, posInfo, rotationInfo, scaleInfo, pivotInfo)
        {
            mObjScale = "0.9_0.9_1";
        }

        public void setRailControlInfo(string? srcName, ERailProduceType produceType, ERailEndType endType,
            RailImageInfo? imageInfo, string? wapenDescription, int fragmentLength, MoveDirection direction,
            int onLineFruitCount, int ctrlCount, float railSpeed, string? parentName)
        {
            mRailSrcName = srcName;
            mProduceType = produceType;
            mEndType = endType;
            mRailImageInfo = imageInfo;
            mWapenDescription = wapenDescription;
            mMoveDirection = direction;
            mOnlineFruitCount = onLineFruitCount;
            mFragmentLength = fragmentLength;
            mCtrlCount = ctrlCount;
            mRailSpeed = railSpeed;
            mTransformList = [];
            mParentName = parentName + srcName;
        }
    }
}
