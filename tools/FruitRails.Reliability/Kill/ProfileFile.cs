/*
 * Saves and loads a player profile through the game's login manager inside a runtime built on the
 * test folder. Save derives the score, the level details and the text from one generation number.
 * LoadGeneration takes the number back from the total score and recomputes the text from it, so a
 * mix of two saves shows up.
 */
using FruitRails.Engine;
using FruitRails.Game.Account;
using FruitRails.Game.Config;

namespace FruitRails.Reliability.Kill;

/// <summary>The local profile file: <see cref="LoginManager.updateLocalUserInfoConfig"/>, read back by <see cref="LoginManager.LoadLocalUserInfo"/>.</summary>
public sealed class ProfileFile : SavedFile
{
    private const string UserId = "YK:_kill-harness";

    private readonly Runtime _runtime;
    private readonly LoginManager _manager;

    public ProfileFile(string folder)
        : base(folder)
    {
        _runtime = GameRuntime.Create(folder);
        // LoadLocalUserInfo takes no id, so the user id goes into the preferences before the
        // manager is created.
        _runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, UserId);
        _manager = _runtime.CreateObject(LoginManager.OBJECT_NAME_US).AddComponent<LoginManager_US>();
    }

    public override string FilePath => _manager.ProfilePath(UserId);

    public override void Save(int generation)
    {
        // The name is cut to 64 characters, so Pad must return at least that many or the slice
        // throws.
        var profile = new UserInfoConfig
        {
            mUserId = UserId,
            mUserName = Generation.Pad(generation)[..64],
            mLoginMode = 7,
            mTotalScore = generation,
            mLevelScoreDetail = string.Join('_', Enumerable.Range(0, UserInfoConfig.LevelCount).Select(i => Generation.Score(generation, i))),
            mLastLoginTime = Generation.Pad(generation),
        };
        _manager.updateLocalUserInfoConfig(profile);
    }

    protected override int LoadGeneration()
    {
        bool existed = File.Exists(FilePath);
        UserInfoConfig profile = _manager.LoadLocalUserInfo();
        // The loader runs even when no file was there, but its result is then ignored and counts
        // as generation 0.
        if (!existed)
        {
            return 0;
        }
        // A negative total is taken as the mark of a default profile: Save writes the generation
        // there, which is not negative.
        Expect(profile.mTotalScore >= 0, $"{FilePath} loaded as a default profile");
        int generation = (int)profile.mTotalScore;
        Expect(profile.mLastLoginTime == Generation.Pad(generation), $"{FilePath} holds generation {generation} with another generation's text");
        return generation;
    }

    protected override void Dispose(bool disposing)
    {
        _runtime.Dispose();
        base.Dispose(disposing);
    }
}
