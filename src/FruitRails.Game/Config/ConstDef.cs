/*
 * Holds the names, numbers and format strings shared across the game as compile-time constants,
 * beside a few static properties for edition and platform. Those properties keep no value here:
 * they forward to GameEdition, so what they return can change while the game runs. The constants
 * can't change, and the compiler copies their values into the code that uses them, so an assembly
 * built against an older value keeps it until it is rebuilt.
 */
namespace FruitRails.Game.Config;

/// <summary>The game's named values: edition flags, scene names, preference keys, tags, layers, paths, formats.</summary>
public static class ConstDef
{
    // Edition and platform: the calling thread's runtime's (GameEdition); the welcome flow sets them once, before any
    // other scene loads.
    public static bool _VERSION_US_
    {
        get => GameEdition.Current.Us;
        // Writes go through CurrentToChange while reads go through Current; the other properties
        // here keep the same split.
        set => GameEdition.CurrentToChange.Us = value;
    }

    public static bool _VERSION_HK_
    {
        get => GameEdition.Current.Hk;
        set => GameEdition.CurrentToChange.Hk = value;
    }

    /// <summary>
    /// This setter assigns Mainland alone. Nothing here makes the three edition flags exclude each
    /// other, so code that switches edition must set each flag it relies on.
    /// </summary>
    public static bool _VERSION_MAINLAND_
    {
        get => GameEdition.Current.Mainland;
        set => GameEdition.CurrentToChange.Mainland = value;
    }

    public static PhonePlatform platformId
    {
        get => GameEdition.Current.Platform;
        set => GameEdition.CurrentToChange.Platform = value;
    }

    /// <summary>
    /// Spelled like a constant but assignable, so it can't serve as a case label, an attribute
    /// argument or a default parameter value. Its setter assigns only PlatformWord; platformId is
    /// set separately.
    /// </summary>
    public static string ANDROID_PLATFORM
    {
        get => GameEdition.Current.PlatformWord;
        set => GameEdition.CurrentToChange.PlatformWord = value;
    }

    // Scenes
    public const string SCENE_SELECT_ZH = "SelectScene_zh";
    /// <summary>
    /// The language suffix is part of the scene name, so callers pick between the _EN and _ZH
    /// constants and must not append a suffix themselves.
    /// </summary>
    public const string SCENE_SELECT_EN = "SelectScene_en";
    public const string SCENE_SELECT_LEVEL_EN = "SelectLevelUI_BigIcon_en";
    public const string SCENE_SELECT_LEVEL_ZH = "SelectLevelUI_BigIcon_zh";
    public const string SCENE_MAIN_EN = "main_landscape_en";
    public const string SCENE_MAIN_ZH = "main_landscape_zh";
    /// <summary>The endless mode's play scene, in either edition.</summary>
    public const string SCENE_LIMITLESS = "limitless_mode";
    public const string SCENE_RANK_EN = "RankScene_en";
    public const string SCENE_RANK_ZH = "RankScene_zh";
    public const string SCENE_WELCOME_ZH = "WelcomeScene_zh";
    public const string SCENE_WELCOME_EN = "WelcomeScene_en";

    // Preference keys
    public const string SWITCH_BGM = "switch_bgm";
    /// <summary>Three f: stored files depend on this spelling.</summary>
    public const string SWITCH_SOUND_EFFECT = "switch_sound_efffect";
    /// <summary>
    /// The text is what identifies a stored preference: changing it makes values saved under the
    /// old text unreachable, while renaming the constant does no harm.
    /// </summary>
    public const string CFG_CURRENT_LEVEL = "cfg_current_level";
    public const string CFG_CURRENT_LEVEL_PART = "cfg_current_level_part";
    public const string CFG_LOGIN_USER_ID = "cfg_login_user_id";
    public const string CFG_LOGIN_USERNAME = "cfg_login_username";
    public const string CFG_LOGIN_MODE = "cfg_login_mode";
    /// <summary>
    /// Despite the VAL_ prefix this is worded like the keys around it, and it differs from
    /// CFG_RANDOM_ID, so the two address separate entries.
    /// </summary>
    public const string VAL_LOGIN_RANDOM_USER_ID = "cfg_login_random_userid";
    public const string VAL_LOGIN_RANDOM_NICKNAME = "cfg_login_random_nickname";
    public const string CFG_REPORT_TIME = "cfg_report_time";
    public const string CFG_CREATE_TIME = "cfg_create_time";
    public const string CFG_LAST_LOGIN_TIME = "cfg_last_login_time";
    public const string CFG_LOGOUT_JUMP = "cfg_logout_jump";
    public const string CFG_PRIVACY_USER_AGREED = "cfg_privacy_user_agreed";
    public const string ACCOUNT_GOOGLE_LOGIN_PLAYER_ID = "login_google_player_id";
    public const string LOGIN_TIME_STAMP = "login_time";
    public const string CFG_RANDOM_ID = "cfg_random_id";
    public const string CFG_RANDOM_NAME = "cfg_random_name";
    public const string CFG_COUNTRY_CODE = "cfg_country_code";

    // Object tags
    public const string TAG_CLONE_BULLET = "clone_bullet";
    /// <summary>
    /// Also the beginning of the four tags that follow: a prefix test on it matches all five, an
    /// equality test only this one.
    /// </summary>
    public const string TAG_CLONE_FRUIT = "clone_fruit";
    public const string TAG_CLONE_FRUIT_H = "clone_fruit_h";
    public const string TAG_CLONE_FRUIT_V = "clone_fruit_v";
    public const string TAG_CLONE_FRUIT_45 = "clone_fruit_45";
    public const string TAG_CLONE_FRUIT_MINUS_45 = "clone_fruit_minus_45";
    public const string TAG_CLONE_TOOL_1 = "clone_tool_1";
    /// <summary>
    /// Starts with the whole text of TAG_CLONE_TOOL_1, so these two must be told apart by equality,
    /// not by prefix.
    /// </summary>
    public const string TAG_CLONE_TOOL_10 = "clone_tool_10";
    public const string TAG_CLONE_INJELLY = "injelly";
    public const string TAG_TEMPLATE = "prefab";
    public const string TAG_SPRITE_MASK = "sprite_mask";
    public const string TAG_STONE = "stone";
    public const string TAG_JELLY = "jelly";
    public const string TAG_OBI = "obi";
    public const string TAG_BLOCK = "block";
    public const string TAG_REFERENCE = "reference";
    public const string TAG_MASK = "mask";
    public const string TAG_DECORATION = "decoration";

    // Collision layers (10 and 12 have no name)
    public const int LAYER_MASK = 6;
    /// <summary>
    /// A layer number, not a bit mask: as a mask, layer 7 would be 1 &lt;&lt; 7 = 128.
    /// </summary>
    public const int LAYER_FRUIT = 7;
    public const int LAYER_WAPEN = 8;
    public const int LAYER_DECORATION = 9;
    public const int LAYER_OVERLAY_REFERENCE = 11;
    public const int LAYER_PHYSICS2D = 13;
    public const int LAYER_BLOCK = 14;
    public const int LAYER_SHELTERE_WOOD = 15;
    /// <summary>
    /// The _V and _H layers are numbers of their own with no fixed distance from the plain layer:
    /// fruit goes from 7 to 16, block from 14 to 20. A test for the plain layer therefore doesn't
    /// cover them.
    /// </summary>
    public const int LAYER_FRUIT_V = 16;
    public const int LAYER_FRUIT_H = 17;
    public const int LAYER_PHYSICS2D_V = 18;
    public const int LAYER_PHYSICS2D_H = 19;
    public const int LAYER_BLOCK_V = 20;
    public const int LAYER_BLOCK_H = 21;
    public const int LAYER_SHELTERE_MASK = 22;

    // Files and resource paths
    public const string CFG_LEVEL_PART_PATH = "/Resources/Config/level_part_cfg.dat";
    public const string CFG_LEVEL_PART_PATH_1 = "level_part_cfg.dat";
    /// <summary>
    /// The leading slash suits plain concatenation, as in ConfigOperator.FallbackPath. Path.Combine
    /// would take the text as rooted and drop the folder before it.
    /// </summary>
    public const string CFG_LEVEL_PATH = "/Resources/Config/l_level_cfg.dat";
    /// <summary>
    /// Bare file name for Path.Combine; ConfigOperator joins it to both the persistent and the
    /// streaming folder, so working copy and preset share one name.
    /// </summary>
    public const string CFG_LEVEL_PATH_1 = "l_level_cfg.dat";
    /// <summary>
    /// Same text as CFG_LEVEL_PATH but declared separately, so a change to one doesn't reach the
    /// other.
    /// </summary>
    public const string L_CFG_LEVEL_PATH = "/Resources/Config/l_level_cfg.dat";
    public const string CFG_RAIL_IMG_PATH_INROOT = "Sprites/{0}";

    // Format strings: fill them with ValueText.Format so numbers use "." and shortest form.
    public const string FORMAT_IMG_PATH_NAME = "_IMG_CS_{0}_";
    /// <summary>
    /// Filled with 1, 2 and 3 it gives "_CS_1_2_3_"; unlike the format above, it has no IMG part.
    /// </summary>
    public const string FORMAT_IMG_PATH_NAME_WITH_SUFFIX = "_CS_{0}_{1}_{2}_";
    /// <summary>
    /// Filled with 1 it gives "_CS_1_", the initial rail name in ConfigOperator.
    /// </summary>
    public const string FORMAT_SPLINE_SPINE = "_CS_{0}_";
    /// <summary>
    /// Gives the x_y layout of GunInfo.mPositionInfo: 1.5 and -2 become "1.5_-2".
    /// </summary>
    public const string FORMAT_GUN_POS = "{0}_{1}";
    public const string FORMAT_GUN_ROT = "{0}";
    public const string FORMAT_LEVEL_NUM = "第 {0} 关";
    public const string FORMAT_GOAL_SCORE = "得{0}分";
    public const string FORMAT_GOAL_HITS = "连击{0}次";
    public const string FORMAT_LEVEL_NUM_EN = "LEVEL {0}";
    public const string FORMAT_GOAL_SCORE_EN = "Get {0} Score";
    public const string FORMAT_GOAL_HITS_EN = "{0} Continuous Hits";

    // HUD captions and panel names
    public const string UI_SCORE = "";
    public const string UI_BULLET_LEFT = "";
    public const string UI_LEVEL = "LEVEL";
    public const string UI_LEVEL_ZH = "关卡";
    public const string UI_PASS_PAGE = "level_pass_page";
    public const string UI_FAIL_PAGE = "level_fail_page";
    public const string UI_NOT_READY_PAGE = "level_notready_page";

    // Numbers and names
    public const int SCORE_PER_BULLET = 10;
    /// <summary>Compared by value: exactly this bullet count means no bullet limit (a timed level).</summary>
    public const int BULLET_INIFINITE = -10000;
    public const string NAME_GB_GUN = "gun_mesh";
    public const int LOGIN_TYPE_MOBILE = 0;
    public const int LOGIN_TYPE_WECHAT = 1;
    public const int LOGIN_TYPE_QQ = 2;
    public const int LOGIN_TYPE_APPLE = 3;
    /// <summary>
    /// Lies outside the login types, which start at 0, so failure can't be tested as zero: 0 is the
    /// mobile login.
    /// </summary>
    public const int LOGIN_TYPE_FAIL = -1;
    public const string RANDOM_ID = "YK:_";
    public const string RANDOM_USERNAME = "User_";
}
