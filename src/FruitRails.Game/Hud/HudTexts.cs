using FruitRails.Game.Config;

namespace FruitRails.Game.Hud;

/// <summary>The result pages' own captions, in the edition's language (Chinese in the mainland edition).</summary>
public static class HudTexts
{
    private static bool Mainland => ConstDef._VERSION_MAINLAND_;

    public static string PassTitle => Mainland ? "过关啦！" : "LEVEL CLEAR!";

    public static string FailTitle => Mainland ? "闯关失败" : "LEVEL FAILED";

    public static string NetworkTitle => Mainland ? "网络异常" : "NO NETWORK";

    public static string NetworkBody => Mainland ? "请检查网络连接后重试。" : "Please check your connection and try again.";

    /// <summary>"Score {0}".</summary>
    public static string ScoreLine => Mainland ? "得分 {0}" : "Score {0}";

    /// <summary>"Hit ratio {0}".</summary>
    public static string HitRatioLine => Mainland ? "命中率 {0}" : "Hit ratio {0}";
}
