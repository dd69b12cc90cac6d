using System.Text.Json;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Net;
using FruitRails.Game.Play;
using FruitRails.Reliability.Kill;

namespace FruitRails.Reliability.Fuzz;

/// <summary>
/// The game reading server answers through <see cref="HqNetworkTool.handlePostSuccess"/>: the JSON of each answer,
/// the leaderboard's <c>rankingDetail</c> into the list on "Rank_Canvas", and a downloaded snapshot deciphered as
/// the account sync does. The first byte picks the answer; the rest is its body, or the text inside it.
/// </summary>
public sealed class ServerAnswerTarget : FuzzTarget
{
    private readonly Runtime _runtime;
    private readonly HqNetworkTool _tool;
    private readonly RecordingRankList _list;
    private readonly SnapshotReader _snapshots = new();

    public ServerAnswerTarget()
    {
        _runtime = GameRuntime.Create(Path.Combine(Path.GetTempPath(), "fruitrails-fuzz-answers"));
        _tool = _runtime.CreateObject(HqNetworkTool.SingletonName).AddComponent<HqNetworkTool>();
        _list = _runtime.CreateObject(HqNetworkTool.RANK_CANVAS).AddComponent<RecordingRankList>();
    }


    public override void Run(ReadOnlySpan<byte> input)
    {
        if (input.IsEmpty)
        {
            return;
        }
        string text = FuzzInput.Text(input[1..]);
        _list.Rows = 0;
        switch (input[0] % 5)
        {
            case 0:
                _tool.handlePostSuccess(HqNetworkTool.OperationFlag.POST_LOAD_LEADERBOARD, text, null);
                break;
            case 1:
                // the text inside rankingDetail, in an answer that is otherwise valid
                _tool.handlePostSuccess(HqNetworkTool.OperationFlag.POST_LOAD_LEADERBOARD, Answer("rankingDetail", text), null);
                break;
            case 2:
                _tool.handlePostSuccess(HqNetworkTool.OperationFlag.POST_LOAD_SNAPSHOT, text, _snapshots);
                break;
            case 3:
                // a snapshot whose cipher is valid, so its YAML is what varies
                _tool.handlePostSuccess(HqNetworkTool.OperationFlag.POST_LOAD_SNAPSHOT, Answer("snapShot", FuzzInput.Enciphered(input[1..])), _snapshots);
                break;
            default:
                _tool.handlePostSuccess(HqNetworkTool.OperationFlag.POST_LOGIN, text, null);
                break;
        }
    }

    private static string Answer(string member, string value) =>
        $"{{\"errCode\":0,\"msg\":\"ok\",\"totalScore\":5,\"ranking\":1,\"{member}\":{JsonSerializer.Serialize(value)}}}";

    /// <summary>Stands in for the list view: counts rows, keeps nothing.</summary>
    public sealed class RecordingRankList : Component, RankListListener
    {
        public int Rows { get; set; }

        public void addOneRecord(string id, string name, string score) => Rows++;

        public void setUserRankInfo(string name, string score, string rank)
        {
        }
    }

    /// <summary>Reads a downloaded snapshot as the account sync does.</summary>
    private sealed class SnapshotReader : networkListener
    {
        public void onLoadSnapshotFinished(string snapshot)
        {
            if (string.IsNullOrEmpty(snapshot))
            {
                return;
            }
            try
            {
                UserInfoConfig cloud = ProfileText.Decode(snapshot, "fuzz snapshot");
                _ = DetailString.IsComplete(cloud.mLevelScoreDetail) && DetailString.IsComplete(cloud.mLevelCountDetail);
            }
            catch (ConfigFileException)
            {
            }
        }

        public void onLoadSnapshotError(int error)
        {
        }
    }
}
