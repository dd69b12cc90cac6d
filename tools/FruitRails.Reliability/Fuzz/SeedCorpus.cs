/*
 * Builds small records with the game's and the protocol's own serializers and writes each as one
 * file under root, in a folder named after the target that reads it. Those folder names match the
 * keys of FuzzTarget.All. Request and answer seeds start with a selector byte that their target
 * takes off before reading the body, so the numbers passed here must follow the order of the
 * targets' function table and switch.
 */
using System.Text;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Protocol.Messages;
using FruitRails.Reliability.Server;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Reliability.Fuzz;

/// <summary>Writes the seed inputs of every target: small valid documents, plain and enciphered.</summary>
public static class SeedCorpus
{
    public static void Write(string root)
    {
        LevelInfoDesList levels = ReadLevelFile(Kill.LevelWorkingCopy.ShippedLevelFile);
        // One level keeps the seed small, and mTotalBlock is set to match the list; the shipped
        // file must hold at least one level.
        var one = new LevelInfoDesList { mTotalBlock = 1, mLevelInfoList = [levels.mLevelInfoList![0]] };
        Save(root, "level", "one-level.yaml", YamlLayout.Serialize(one));
        Save(root, "level", "one-level.dat", EncipheredYamlFile.Encode(one));
        Save(root, "level", "empty-list.yaml", "mLevelInfoList: []\nmTotalBlock: 0\n");

        var progress = new UILayoutYamlCfg { mPartCount = 1, mUnitRowCount = 1, mUnitColCount = 2, mPassedLevel = 1 };
        progress.mLevelUnitList.Add(new LevelUnit { mUnitGetScore = 900, mUnitGoalScore = 800, mIsFinished = true });
        // Finished with a score of 0 against a goal of 150: the progress target counts the flag
        // alone, so this unit counts like the one above.
        progress.mLevelUnitList.Add(new LevelUnit { mUnitGetScore = 0, mUnitGoalScore = 150, mIsFinished = true });
        Save(root, "progress", "two-units.yaml", YamlLayout.Serialize(progress));
        Save(root, "progress", "two-units.dat", EncipheredYamlFile.Encode(progress));

        var profile = new UserInfoConfig { mUserId = "YK:_0f8fad5b-d9cb-469f-a165-70867728950e", mUserName = "Guest 水果", mLoginMode = 7, mTotalScore = 1200, mLastLoginTime = "1/2/2025 10:11:12" };
        Save(root, "profile", "guest.yaml", YamlLayout.Serialize(profile));
        Save(root, "profile", "guest.dat", ProfileText.Encode(profile));

        // the token the request target's store holds for every claimed id, so the seeds pass the identity check and the
        // paths behind it are fuzzed; "new…" ids are unclaimed there, so the first-claim path is reached too
        string token = ServerRequestTarget.FuzzToken;
        var snapshot = new UserInfoConfig { mUserId = "u1", mUserName = "Ann", mLoginMode = 7, mTotalScore = 1200, mLastLoginTime = "1/2/2025 10:11:12" };
        Request(root, 0, "login", ProtocolClient.Login("u1", "Ann", token));
        // "new-1" has no stored token, and its odd length of 5 makes the store let the claim win;
        // an id of even length would take the lost-race path.
        Request(root, 0, "login-first-claim", ProtocolClient.Login("new-1", "Bo", ""));
        Request(root, 1, "download", ProtocolClient.Download("u1", token));
        // The record sets no token, so the one the server gets comes from the target's
        // RequestIdentity.
        Request(root, 1, "download-header-only", new LoadSnapshotReq { funcName = ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, id = "u1" });
        // The snapshot is cipher text inside the request, so the target's enciphered pass wraps it
        // a second time.
        Request(root, 2, "upload", ProtocolClient.Upload("u1", token, ProfileText.Encode(snapshot)));
        Request(root, 3, "submit", ProtocolClient.Submit("u1", token, 1200));
        Request(root, 4, "leaderboard", ProtocolClient.Leaderboard("u1"));
        Request(root, 5, "report", new ReportDataReq { funcName = ServerFunctions.FUNC_REPORT_DATA, id = "u1", loginMode = 7, loginCount = 3, levelCount = DetailString.Zeros, levelScore = DetailString.Zeros, lastLoginTime = "1/2/2025 10:11:12", loginToken = token });
        Request(root, 6, "fetch", new FetchUrlReq { funcName = ServerFunctions.FUNC_FETCH_URL, id = "u1", countryCode = "GB" });
        // This body is already cipher text, so it suits the target's first pass, which sends the
        // body as stored; the plain JSON seeds rely on the second pass, which enciphers them.
        SaveBytes(root, "request", "submit-enciphered", [3, .. Encoding.UTF8.GetBytes(ProtocolJson.ToRequestBody(ProtocolClient.Submit("u1", token, 1), ProtocolClient.DefaultKey))]);

        var ranks = new RankList { rankList = [new RankItem { name = "Ann", totalScore = 900 }, new RankItem { name = "Bo", totalScore = 5 }] };
        // rankingDetail is JSON held as a string inside JSON, so the ranks are serialized twice.
        var board = new LeaderBoardResp { errCode = 0, msg = "ok", totalScore = 900, ranking = 1, rankingDetail = ProtocolJson.ToJson(ranks) };
        Answer(root, 0, "leaderboard", ProtocolJson.ToJson(board));
        // Kind 1 holds only the inner text, because the target wraps it in an otherwise valid
        // answer.
        Answer(root, 1, "ranking-detail", ProtocolJson.ToJson(ranks));
        Answer(root, 2, "snapshot", ProtocolJson.ToJson(new LoadSnapshotResp { errCode = 0, msg = "ok", snapShot = ProfileText.Encode(profile) }));
        // Kind 3 stays plain YAML, since the target enciphers and wraps it itself.
        Answer(root, 3, "snapshot-yaml", YamlLayout.Serialize(profile));
        Answer(root, 4, "login", ProtocolJson.ToJson(new LoginInfoResp { errCode = 0, msg = "ok", loginToken = token }));

        Save(root, "ranking", "two-rows.txt", "head&&rc_start&&a|b|user_name:Ann|score:90&&rc_start&&c|d|user_name:Bo|score:5");
    }

    /// <summary>
    /// The target takes the first byte modulo its seven functions, so 3 picks submit, and so would
    /// 10.
    /// </summary>
    private static void Request<T>(string root, byte function, string name, T record)
        where T : class => SaveBytes(root, "request", name + ".json", [function, .. Encoding.UTF8.GetBytes(ProtocolJson.ToJson(record))]);

    private static void Answer(string root, byte kind, string name, string text) =>
        SaveBytes(root, "answers", name, [kind, .. Encoding.UTF8.GetBytes(text)]);

    private static void Save(string root, string target, string name, string text) => SaveBytes(root, target, name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Existing folders are kept and files of the same name are overwritten, so a second run
    /// refreshes the seeds but leaves other files in place.
    /// </summary>
    private static void SaveBytes(string root, string target, string name, byte[] bytes)
    {
        string folder = Path.Combine(root, target);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }
}
