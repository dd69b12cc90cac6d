/*
 * Supplies the menus' captions and messages in Chinese or English, one property per text. A single
 * flag, fixed at construction, decides the language, and a property picks its wording from it when
 * read. Menu scenes get their instance from ForScene by way of MenuSceneScaffold.Begin, while the
 * play scene passes its own flag to the constructor.
 */
namespace FruitRails.Game.Scenes;

/// <summary>The menus' own words in one edition's language (Chinese for the mainland scenes, "_zh").</summary>
public sealed class MenuTexts(bool mainland)
{
    /// <summary>
    /// Fixed for the life of the instance, so its texts never mix languages. ForScene gives true
    /// for "RankScene_zh"; the match is ordinal, so "RankScene_ZH" or a name without the suffix
    /// gives English.
    /// </summary>
    private bool Mainland { get; } = mainland;

    /// <summary>The texts of a scene by its name's edition suffix.</summary>
    public static MenuTexts ForScene(string sceneName) => new(sceneName.EndsWith("_zh", StringComparison.Ordinal));

    public string Subtitle => Mainland ? "水果轨道" : "Break the fruits on the rails!";

    public string SigningIn => Mainland ? "正在登录…" : "Signing in…";

    public string SignIn => Mainland ? "登录" : "Sign in";

    public string PrivacyTitle => Mainland ? "隐私保护提示" : "Your Privacy";

    /// <summary>
    /// Both versions break by hand into four lines and quote the caption of Agree, so a new wording
    /// for that button has to be repeated here.
    /// </summary>
    public string PrivacyBody => Mainland
        ? "欢迎来到水果轨道！\n我们在本机保存你的游戏进度，并把你的昵称、\n分数和进度同步到游戏服务器，用于云存档和排行榜。\n点击“同意”即表示你已阅读并同意上述说明。"
        : "Welcome to FruitRails!\nWe keep your progress on this device and send your nickname,\nscores and progress to the game server for cloud saves\nand the leaderboard. Tap Agree if that is fine with you.";

    public string Agree => Mainland ? "同意" : "Agree";

    public string Decline => Mainland ? "不同意" : "Decline";

    public string LoginRetryTitle => Mainland ? "登录未完成" : "Sign-in Not Finished";

    public string LoginRetryBody => Mainland ? "登录没有完成，请再试一次。" : "The sign-in did not finish. Please try again.";

    public string LoginFailTitle => Mainland ? "登录失败" : "Sign-in Failed";

    public string LoginFailBody => Mainland ? "服务器没有确认登录，请稍后重试。" : "The server did not confirm the sign-in. Please try again.";

    public string Retry => Mainland ? "重试" : "Retry";

    public string Levels => Mainland ? "闯关模式" : "Adventure";

    public string Rank => Mainland ? "排行榜" : "Leaderboard";

    public string Limitless => Mainland ? "无尽模式" : "Endless";

    public string Player => Mainland ? "玩家" : "Player";

    public string Settings => Mainland ? "设置" : "Settings";

    public string Music => Mainland ? "背景音乐" : "Music";

    public string SoundEffects => Mainland ? "音效" : "Sound Effects";

    public string BackToLevels => Mainland ? "返回选关" : "Levels";

    public string Logout => Mainland ? "退出登录" : "Log out";

    public string Exit => Mainland ? "退出游戏" : "Quit Game";

    public string RankTitle => Mainland ? "排行榜" : "Leaderboard";

    public string RankTabTotal => Mainland ? "关卡总分" : "Levels total";

    public string RankTabEndless => Mainland ? "无尽最佳" : "Endless best";

    public string RankTabDaily => Mainland ? "今日挑战" : "Today's run";

    public string RankColumn => Mainland ? "名次" : "Rank";

    public string NameColumn => Mainland ? "玩家" : "Player";

    public string NoEntries => Mainland ? "还没有人上榜，快来争第一！" : "No entries yet. Be the first!";

    public string ScoreColumn => Mainland ? "总分" : "Total Score";

    /// <summary>
    /// RankController opens this panel when its time-out runs out and also when a load ends early
    /// without an answer, so the body names no cause.
    /// </summary>
    public string RankFailTitle => Mainland ? "加载超时" : "Taking Too Long";

    public string RankFailBody => Mainland ? "排行榜暂时无法加载，请稍后再来。" : "The leaderboard could not be loaded. Please come back later.";

    /// <summary>
    /// Shown when the network test fails as the leaderboard starts, before a board is requested.
    /// </summary>
    public string NetworkTitle => Mainland ? "网络异常" : "No Network";

    public string NetworkBody => Mainland ? "请检查网络连接后重试。" : "Please check your connection and try again.";

    public string Back => Mainland ? "返回" : "Back";
}
