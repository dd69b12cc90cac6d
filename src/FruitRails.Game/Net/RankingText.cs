namespace FruitRails.Game.Net;

/// <summary>
/// The older ranking text: records after each "&amp;&amp;rc_start&amp;&amp;", fields split at "|", field 2 the name after
/// "user_name:" and field 3 the score after "score:" (prefixes skipped by length).
/// </summary>
public static class RankingText
{
    public const string RecordStart = "&&rc_start&&";
    private const string NamePrefix = "user_name:";
    private const string ScorePrefix = "score:";

    /// <summary>One row of the list: rank text (the record's position from 1), name and score text.</summary>
    public readonly record struct Row(string Rank, string Name, string Score);

    /// <summary>The rows in order; a record with fewer than four fields or a field shorter than its prefix ends the list.</summary>
    public static IReadOnlyList<Row> Parse(string? text)
    {
        var rows = new List<Row>();
        if (string.IsNullOrEmpty(text))
        {
            return rows;
        }
        string[] pieces = text.Split(RecordStart);
        for (int i = 1; i < pieces.Length; i++)
        {
            string[] fields = pieces[i].Split('|');
            if (fields.Length < 4 || fields[2].Length < NamePrefix.Length || fields[3].Length < ScorePrefix.Length)
            {
                break;
            }
            rows.Add(new Row(i.ToString(System.Globalization.CultureInfo.InvariantCulture), fields[2][NamePrefix.Length..], fields[3][ScorePrefix.Length..]));
        }
        return rows;
    }
}
