namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>Placement of a created scene object: index, tag, layer, name and value texts.</summary>
    public class ConfigBase
    {
        /// <summary>Position in the level's rail list for rails; 0 for the others.</summary>
        public int mIndex;
        public string? mTag = "";
        public int mLayerId;
        public string? mName = "";
        /// <summary>x_y_z.</summary>
        public string? mPosition = "";
        /// <summary>x_y_z_w; empty: no rotation is applied.</summary>
        public string? mRotation = "";
        /// <summary>x_y_z; empty: no scale is applied.</summary>
        public string? mScale = "";
        /// <summary>Parsed but without effect on placement.</summary>
        public string? mPivot = "";

        public ConfigBase()
        {
        }

        public ConfigBase(int index, string? tag, int layerId, string? name, string? position, string? rotation,
            string? scale, string? pivot)
        {
            mIndex = index;
            mTag = tag;
            mLayerId = layerId;
            mName = name;
            mPosition = position;
            mRotation = rotation;
            mScale = scale;
            mPivot = pivot;
        }
    }
}
