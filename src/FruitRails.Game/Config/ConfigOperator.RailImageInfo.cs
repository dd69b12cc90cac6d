/*
 * Extends the shared placement with a sprite name, so that a RailInfo can hold its background as
 * one nested object.
 */
namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>The background image drawn under a rail.</summary>
    public class RailImageInfo : ConfigBase
    {
        /// <summary>Sprite name below <see cref="ConstDef.CFG_RAIL_IMG_PATH_INROOT"/>.</summary>
        public string? mImageName;

        public RailImageInfo()
        {
        }

        /// <summary>
        /// Takes no index or name: the base receives 0 and "", so mName stays empty until set from
        /// outside.
        /// </summary>
        public RailImageInfo(string? imageName, string? posInfo, string? rotationInfo, string? scaleInfo,
            string? pivotInfo, string? tag, int layerId)
            : base(0, tag, layerId, "", posInfo, rotationInfo, scaleInfo, pivotInfo)
        {
            mImageName = imageName;
        }
    }
}
