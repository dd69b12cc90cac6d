/*
 * Adds emission values to the shared placement fields; the long constructor hands placement to
 * ConfigBase and keeps the emission values itself.
 */
using System.Numerics;

namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>Emission parameters; no level list holds it and the game never reads it.</summary>
    public class EmitInfo : ConfigBase
    {
        public Vector2 mEmitVector;
        public float mEmitQuality;
        public float mEmitMass;
        public string? mDecorationStr;

        /// <summary>
        /// Leaves the three emission values at zero and mDecorationStr null, while the inherited
        /// texts start as empty strings.
        /// </summary>
        public EmitInfo()
        {
        }

        /// <summary>The last two arguments are not stored.</summary>
        public EmitInfo(Vector2 emitVector, float emitQuality, float emitMass, string? decorationStr, int index,
            string? tag, int layerId, string? name, string? imgPos, string? imgRotation, string? imgScale,
            string? imgPivot, int fragmentLength, string? weaponStr)
            : base(index, tag, layerId, name, imgPos, imgRotation, imgScale, imgPivot)
        {
            // Discarded explicitly, so whatever a caller passes for these two leaves the object
            // the same.
            _ = fragmentLength;
            _ = weaponStr;
            mEmitVector = emitVector;
            mEmitQuality = emitQuality;
            mEmitMass = emitMass;
            mDecorationStr = decorationStr;
        }
    }
}
