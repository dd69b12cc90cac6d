namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>One timed move, rotation or scale of a rail or decoration.</summary>
    public class TransformVector
    {
        /// <summary>Rail the action belongs to; 0 for decorations.</summary>
        public int mRailIndex;
        /// <summary>a_b_c: for a move, axis (1 horizontal, 2 vertical) and target; otherwise the target vector.</summary>
        public string? mTransVec;
        /// <summary>Seconds per cycle.</summary>
        public float mDuration;
        public ERailActionType mTransType = ERailActionType.EStatic;

        public TransformVector()
        {
        }

        public TransformVector(int index, ERailActionType type, string? transformVec, float duration)
        {
            mTransVec = transformVec;
            mRailIndex = index;
            mTransType = type;
            mDuration = duration;
        }
    }
}
