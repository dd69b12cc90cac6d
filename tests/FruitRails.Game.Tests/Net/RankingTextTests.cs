/*
 * Feeds RankingText.Parse whole texts and compares each resulting row, flattened to "rank name
 * score", with the expected list.
 */
using FruitRails.Game.Net;
using Xunit;

namespace FruitRails.Game.Tests.Net;

/// <summary>The older ranking text format.</summary>
public class RankingTextTests
{
    /// <summary>
    /// The text before the first separator is skipped, and ranks count records from 1, whatever
    /// their first field says. A bad record ends the parsing but keeps earlier rows: "user:Bob"
    /// also costs the valid Cy after it.
    /// </summary>
    public static TheoryData<string, string[]> Texts => new()
    {
        { "header&&rc_start&&a|b|user_name:Ann|score:90", ["1 Ann 90"] },
        { "no separator|b|user_name:Ann|score:90", [] },
        { "x&&rc_start&&a|b|user_name:Ann|score:90|extra&&rc_start&&c|d|user_name:Bob|score:7", ["1 Ann 90", "2 Bob 7"] },
        { "x&&rc_start&&a|b|user_name:Ann|score:90&&rc_start&&c|d|user_name:Bob", ["1 Ann 90"] },
        { "x&&rc_start&&a|b|user_name:Ann|score:90&&rc_start&&c|d|user:Bob|score:7&&rc_start&&e|f|user_name:Cy|score:1", ["1 Ann 90"] },
        { "x&&rc_start&&&&rc_start&&a|b|user_name:Ann|score:90", [] },
        { "x&&rc_start&&a|b|USER_NAME:Ann|SCORE:90", ["1 Ann 90"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Records_become_rows_until_the_first_malformed_one(string text, string[] rows)
    {
        Assert.Equal(rows, RankingText.Parse(text).Select(r => $"{r.Rank} {r.Name} {r.Score}"));
    }
}
