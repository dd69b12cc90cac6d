namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>A decoration: mask, shelter, cup, gate, overflow judger or fixed fruit.</summary>
    public class MaskDecorationInfo : ConfigBase
    {
        /// <summary>Resource name to create, or for the fixed-fruit tags a fruit name such as "obs_fr_7".</summary>
        public string? mImgName;
        public List<TransformVector>? mTransformList = [];
        /// <summary>Always empty; not read by the game.</summary>
        public string? mRainName;
        /// <summary>Not read by the game.</summary>
        public EFlagType mFlagType = EFlagType.EGate;

        public MaskDecorationInfo()
        {
        }

        public MaskDecorationInfo(string? name, string? tag, int layerId, string? imgName, string? imgPos,
            string? imgRotation, string? imgScale, string? imgPivot, string? railName, EFlagType flagType)
            : base(0, tag, layerId, "", imgPos, imgRotation, imgScale, imgPivot)
        {
            mName = name;
            mImgName = imgName;
            mRainName = railName;
            mTransformList = [];
            mFlagType = flagType;
        }
    }
}
