namespace FruitRails.Game.Config;

public sealed partial class ConfigOperator
{
    /// <summary>Root of the level document; entry i of <see cref="mLevelInfoList"/> is level i + 1.</summary>
    public class LevelInfoDesList
    {
        private List<LevelInfoDes> _levelInfoList = [];
        private int _totalBlock;

        public List<LevelInfoDes> mLevelInfoList
        {
            get => _levelInfoList;
            set => _levelInfoList = value;
        }

        /// <summary>Not read by the game.</summary>
        public int mTotalBlock
        {
            get => _totalBlock;
            set => _totalBlock = value;
        }
    }
}
