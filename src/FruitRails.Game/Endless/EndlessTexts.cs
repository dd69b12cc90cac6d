/*
 * Picks each endless-mode string from a Chinese and English pair by one edition flag, read again
 * at every access. Strings with {0} or {1} are templates the caller must fill, so both languages
 * of a pair need the same placeholders.
 */
using FruitRails.Game.Config;

namespace FruitRails.Game.Endless;

/// <summary>The endless mode's texts in the edition's language.</summary>
public static class EndlessTexts
{
    /// <summary>
    /// The one switch behind every text here, so a screen can't mix languages.
    /// </summary>
    private static bool Mainland => ConstDef._VERSION_MAINLAND_;

    /// <summary>
    /// The 10 is written out in both languages and must follow EndlessUnlock.LevelIndex, which is
    /// 0-based: index 9 is level 10.
    /// </summary>
    public static string Locked => Mainland ? "通过第10关解锁" : "Pass level 10 to unlock";

    public static string Daily => Mainland ? "每日挑战" : "Daily run";

    /// <summary>"Wave {0}".</summary>
    public static string WaveNumber => Mainland ? "第{0}波" : "Wave {0}";

    /// <summary>"Break {0}" fruits left in the wave.</summary>
    public static string BreakLeft => Mainland ? "还需击碎{0}个" : "Break {0}";

    /// <summary>The goal tip: wave and quota.</summary>
    public static string WaveGoal => Mainland ? "第{0}波：击碎{1}个水果" : "Wave {0}: break {1} fruits";

    public static string ResultTitle => Mainland ? "无尽模式结束" : "RUN OVER";

    public static string DailyResultTitle => Mainland ? "每日挑战结束" : "DAILY RUN OVER";

    public static string Score => Mainland ? "得分 {0}" : "Score {0}";

    public static string WaveReached => Mainland ? "到达第{0}波" : "Wave reached {0}";

    public static string BestChain => Mainland ? "最长连击 {0}" : "Best chain {0}";

    public static string PersonalBest => Mainland ? "个人最佳 {0}" : "Personal best {0}";

    public static string DayRank => Mainland ? "今日排名 {0}" : "Today's rank {0}";

    /// <summary>
    /// Takes no argument, unlike DayRank, since there is no rank number to insert.
    /// </summary>
    public static string RankOffline => Mainland ? "今日排名：离线" : "Today's rank: offline";

    public static string RankWaiting => Mainland ? "今日排名：查询中…" : "Today's rank: asking…";

    public static string Again => Mainland ? "再来一次" : "Again";

    public static string Back => Mainland ? "返回" : "Back";
}
