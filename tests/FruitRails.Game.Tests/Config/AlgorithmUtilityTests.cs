/*
 * Pins down how AlgorithmUtility turns the texts of level files into vectors, rotations and weapon
 * slots, along with its time stamp, box and logging helpers. The parsers follow two rules: a text
 * that is missing or too short gives a default, while a long enough text with a bad part throws a
 * FormatException that quotes it. The cases are independent of each other, and only the logging
 * test starts a HeadlessHost, whose captured log it reads.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Time;
using FruitRails.Game.Config;
using Xunit;

namespace FruitRails.Game.Tests.Config;

public class AlgorithmUtilityTests
{
    /// <summary>
    /// Parts are split at underscores. Parts after the third are ignored, so "1_2_3_4_5" gives (1,
    /// 2, 3), while fewer than three give (1, 1, 1) as a whole: "0.43_-0.57" does not keep its two
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("0.9_0.9_1", 0.9f, 0.9f, 1f)]
    [InlineData("-10.88_4.77_-1E-08", -10.88f, 4.77f, -1e-8f)]
    [InlineData("1_2_3_4_5", 1f, 2f, 3f)]
    [InlineData("+1.5e2_-.5_0", 150f, -0.5f, 0f)]
    [InlineData("", 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f)]
    [InlineData("0.43_-0.57", 1f, 1f, 1f)]
    public void Vector_texts_read_as_three_numbers_or_one_one_one(string? text, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), AlgorithmUtility.getVector3Value(text));
    }

    /// <summary>
    /// Four parts are needed here, so "0_0_1" is too short and gives the identity (0, 0, 0, 1)
    /// instead of a rotation filled up from its three numbers.
    /// </summary>
    [Theory]
    [InlineData("0_0_0.7071068_0.7071068", 0f, 0f, 0.7071068f, 0.7071068f)]
    [InlineData("0.1_0.2_0.3_0.4_9", 0.1f, 0.2f, 0.3f, 0.4f)]
    [InlineData("0_0_1", 0f, 0f, 0f, 1f)]
    [InlineData("", 0f, 0f, 0f, 1f)]
    [InlineData(null, 0f, 0f, 0f, 1f)]
    public void Rotation_texts_read_as_four_numbers_or_the_identity(string? text, float x, float y, float z, float w)
    {
        Assert.Equal(new Quaternion(x, y, z, w), AlgorithmUtility.getQuaternion(text));
    }

    [Theory]
    [InlineData("1,5_0_0")] // a comma is never a decimal point
    [InlineData("a_b_c")]
    [InlineData("1__3")] // empty parts count as parts and are not numbers
    [InlineData("NaN_0_0")] // a number, not a symbol
    [InlineData("0_Infinity_0")]
    [InlineData("0_0_-Infinity")]
    [InlineData("1e39_0_0")] // beyond a float: would read as infinity
    [InlineData(" 1_0_0")] // no white space around a number
    [InlineData("1_0_0 ")]
    public void A_bad_number_in_a_long_enough_text_is_a_format_error_naming_the_text(string text)
    {
        var error = Assert.Throws<FormatException>(() => AlgorithmUtility.getVector3Value(text));

        Assert.Contains(text, error.Message, StringComparison.Ordinal);
        // The rotation parser needs a fourth part, or it would return the identity before looking
        // at the bad number. With "_1" added, "a_b_c" becomes "a_b_c_1" and must fail too.
        Assert.Throws<FormatException>(() => AlgorithmUtility.getQuaternion(text + "_1"));
    }

    /// <summary>
    /// An underscore separates groups; in each, the number after t is the type and each number
    /// after s is a slot counted from 0. "t6s2s5s8" with 9 slots puts 6 at indexes 2, 5 and 8 and
    /// leaves the others 0. The result has as many entries as the slots argument, even for a null
    /// text.
    /// </summary>
    [Theory]
    [InlineData("t6s0s1s2s3", 4, new[] { 6, 6, 6, 6 })]
    [InlineData("t1s0s1s2s3s4s5s6s7", 8, new[] { 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData("t6s2s5s8", 9, new[] { 0, 0, 6, 0, 0, 6, 0, 0, 6 })]
    [InlineData("t2s0s2s4_t3s1s3s5", 6, new[] { 2, 3, 2, 3, 2, 3 })]
    [InlineData("t2s0s1_t7s1", 3, new[] { 2, 7, 0 })] // a later group overwrites
    [InlineData("t14s10", 11, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 14 })]
    [InlineData("", 5, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(null, 2, new[] { 0, 0 })]
    [InlineData("t6", 2, new[] { 0, 0 })] // two characters or fewer: plain fruits
    [InlineData("xy", 1, new[] { 0 })]
    public void Weapon_layouts_put_each_type_in_its_slots(string? text, int slots, int[] expected)
    {
        Assert.Equal(expected, AlgorithmUtility.parseWapenDescription(text, slots));
    }

    /// <summary>
    /// With 4 slots the valid indexes are 0 to 3, so "t6s4" is one too far. One bad group rejects
    /// the whole text: "t6s1_" fails although its first group is good.
    /// </summary>
    [Theory]
    [InlineData("t6s4", 4)] // slot beyond the rail
    [InlineData("t6s-1", 4)]
    [InlineData("6s1s2", 4)] // no t
    [InlineData("t6_1", 4)] // no s
    [InlineData("s1t6", 4)] // s before t
    [InlineData("t6s1_", 4)] // empty trailing group
    [InlineData("t6s1s", 4)] // empty slot
    [InlineData("txs1", 4)]
    [InlineData("t6s 1", 4)] // decimal digits only: no white space, no sign
    [InlineData("t6s1 ", 4)]
    [InlineData("t 6s1", 4)]
    [InlineData("t+6s1", 4)]
    [InlineData("t6s+1", 4)]
    [InlineData("xt6s1", 4)] // a group begins with its t
    public void A_malformed_weapon_layout_is_rejected_as_a_whole(string text, int slots)
    {
        var error = Assert.Throws<FormatException>(() => AlgorithmUtility.parseWapenDescription(text, slots));

        Assert.Contains(text, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1_700_000_000_123.0, 1_700_000_000_123)]
    [InlineData(0.5, 0)] // halves go to the even neighbour
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    public void Time_stamps_are_rounded_milliseconds_since_1970(double milliseconds, long expected)
    {
        // Going through ticks keeps the half milliseconds: 0.5 becomes 5,000 ticks after 1970,
        // which GetCurrentTimestamp must round to 0, while 15,000 ticks round to 2.
        var clock = new FixedClock(DateTime.UnixEpoch.AddTicks((long)(milliseconds * TimeSpan.TicksPerMillisecond)));

        Assert.Equal(expected, AlgorithmUtility.GetCurrentTimestamp(clock));
    }

    /// <summary>
    /// Each row holds the centre and half size of the inner box, then the expected answer. The
    /// outer box runs from -1 to 1 on both axes, so centre 0.5 with half size 0.5 ends exactly at x
    /// = 1 and still counts as contained.
    /// </summary>
    public static TheoryData<Vector2, Vector2, bool> Boxes => new()
    {
        { new Vector2(0, 0), new Vector2(1, 1), true }, // identical
        { new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.5f), true }, // touching inside edges
        { new Vector2(0.001f, 0), new Vector2(1, 1), false },
        { new Vector2(-0.001f, 0), new Vector2(1, 1), false },
        { new Vector2(0, 0.001f), new Vector2(1, 1), false },
        { new Vector2(0, -2f), new Vector2(1, 1), false },
        { new Vector2(0, 0), new Vector2(1.001f, 0.5f), false }, // larger on x only
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_contained_only_when_it_lies_within_on_x_and_y(Vector2 insideCentre, Vector2 insideHalf, bool expected)
    {
        var outside = new Bounds2D(new Vector2(-1, -1), new Vector2(1, 1));
        // Bounds2D takes its lowest and highest corners, so the centre and half size of the row
        // are converted first.
        var inside = new Bounds2D(insideCentre - insideHalf, insideCentre + insideHalf);

        Assert.Equal(expected, AlgorithmUtility.isTotallyContained(outside, inside));
    }

    [Fact]
    public void Progress_messages_go_to_the_debug_log_and_a_bad_pattern_never_throws()
    {
        using var host = new HeadlessHost();

        // The pattern has a lone brace and asks for more arguments than it gets. The log must then
        // hold the raw pattern, so that a faulty progress message cannot stop the game.
        HqToolLog.LogFormat("bad {0} {1} {", 1);
        AlgorithmUtility.LogFormat("level {0} speed {1}", 3, 0.5f);
        // A null message is logged as an empty text, which leaves just the "Debug: " prefix in the
        // captured line.
        HqToolLog.Log(null);

        Assert.Equal(["Debug: bad {0} {1} {", "Debug: level 3 speed 0.5", "Debug: "], host.Log.Captured);
    }

    /// <summary>
    /// Returns the same UtcNow at each read, so the expected time stamp can be worked out
    /// beforehand.
    /// </summary>
    private sealed class FixedClock(DateTime utcNow) : IClock
    {
        public double Seconds => 0;

        public DateTime UtcNow => utcNow;
    }
}
