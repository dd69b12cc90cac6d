using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Net;

namespace FruitRails.Game.Scenes;

/// <summary>The leaderboard list on "Rank_Canvas": the player's own line and one row per ranked player, filled by the transport.</summary>
public sealed class ClassicRankList : Component, RankListListener
{
    public GameObject? mItemObj;
    public GameObject? mContent;
    public Text? mName;
    public Text? mScore;
    public Text? mRank;
    /// <summary>"No entries yet", shown when an answer brought no ranked player.</summary>
    public GameObject? mEmptyNote;

    public override void Start() => Runtime.Log.Info("ClassicRankList");

    public void addOneRecord(string id, string name, string score)
    {
        if (mItemObj is null || mContent is null)
        {
            return;
        }
        GameObject row = Runtime.Instantiate(mItemObj);
        row.Transform.SetParent(mContent.Transform, true);
        row.Transform.LocalScale = Vector3.One;
        row.Name = "item_" + id;
        row.SetActive(true);
        mEmptyNote?.SetActive(false);
        SetText(row, "item_rank_num", id);
        SetText(row, "item_name", name);
        SetText(row, "item_score", score, compact: true);
    }

    /// <summary>Empties the list and the player's line, before another board fills them.</summary>
    public void Clear()
    {
        foreach (Transform row in mContent?.Transform.Children.ToArray() ?? [])
        {
            row.GameObject.SetActive(false);
            Runtime.Destroy(row.GameObject);
        }
        mScore?.Value = "--";
        mRank?.Value = "--";
        mEmptyNote?.SetActive(false);
    }

    public void setUserRankInfo(string name, string score, string rank)
    {
        mName?.Value = name;
        mScore?.Value = CompactScore.Fit(score, mScore);
        mRank?.Value = rank;
        // the answer's rows follow its player line
        mEmptyNote?.SetActive(mContent is not null && !mContent.Transform.Children.Any(c => c.GameObject.ActiveSelf));
    }

    private static void SetText(GameObject row, string child, string value, bool compact = false)
    {
        if (row.Transform.Find(child)?.GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = compact ? CompactScore.Fit(value, text) : value;
        }
    }
}
