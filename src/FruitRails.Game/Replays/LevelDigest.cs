using FruitRails.Game.Config;
using FruitRails.Protocol;

namespace FruitRails.Game.Replays;

/// <summary>A level record's digest: the MD5 of that one record as the game's own YAML writer writes it.</summary>
public static class LevelDigest
{
    public static string Of(ConfigOperator.LevelInfoDes level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return EncryptionHelper.CalculateMD5(YamlLayout.Serialize(level));
    }
}
