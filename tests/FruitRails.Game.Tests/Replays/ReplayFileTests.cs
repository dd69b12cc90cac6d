/*
 * Checks the replay file format by writing a sample replay with ReplayFile.Write, then reading
 * back the whole bytes, cut bytes or altered bytes with ReplayFile.Read. Sample builds the replay
 * for these tests, and one test counts byte offsets from its texts, so changes to it must be
 * carried over there. A refused read has to throw ReplayFormatException with a reason, and two
 * tests look at its wording to tell which check refused.
 */
using FruitRails.Game.Replays;
using Xunit;

namespace FruitRails.Game.Tests.Replays;

/// <summary>The replay file keeps every field exactly and reads nothing it did not write.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Level and digest are set only in level mode, and the date only in daily mode. With three
    /// shots the times run 100, 137, 174, then pause, speed and aim assist share 211 and resume is
    /// at 511, so equal times are covered too.
    /// </summary>
    private static Replay Sample(int shots = 3, int checksums = 4, ReplayMode mode = ReplayMode.Level) => new(
        new ReplayHeader(ReplayFile.FormatVersion, ReplayRules.Current, "1.2.3+abc", "玩家-42", mode,
            mode == ReplayMode.Level ? 7 : -1, mode == ReplayMode.Level ? "0123456789abcdef0123456789abcdef" : "", ulong.MaxValue - 5,
            mode == ReplayMode.Daily ? new DateOnly(2026, 12, 25) : null, 0.85f, AimAssist: true),
        [
            .. Enumerable.Range(0, shots).Select(i => ReplayInput.Shot(100 + (i * 37L), -11.5f + i, 5.25f - i, (ShotControl)(i % 4))),
            ReplayInput.Pause(100 + (shots * 37L)),
            ReplayInput.Speed(100 + (shots * 37L), 70),
            ReplayInput.AimAssist(100 + (shots * 37L), false),
            ReplayInput.Resume(400 + (shots * 37L)),
        ],
        [.. Enumerable.Range(0, checksums).Select(i => (ulong)i * 0x9E3779B97F4A7C15UL)],
        new ReplayResult(true, 16530, 3, 0.875f, mode == ReplayMode.Endless ? 9 : 0, 57, 3660));

    [Theory]
    [InlineData(ReplayMode.Level)]
    [InlineData(ReplayMode.Endless)]
    [InlineData(ReplayMode.Daily)]
    public void A_replay_reads_back_field_for_field(ReplayMode mode)
    {
        Replay replay = Sample(mode: mode);

        Replay back = ReplayFile.Read(ReplayFile.Write(replay));

        Assert.Equal(replay.Header, back.Header);
        Assert.Equal(replay.Inputs, back.Inputs);
        Assert.Equal(replay.Checksums, back.Checksums);
        Assert.Equal(replay.Result, back.Result);
    }

    [Fact]
    public void A_long_level_fits_in_4_KiB_and_the_file_never_passes_64_KiB()
    {
        // two minutes of play, a shot every second
        Assert.True(ReplayFile.Write(Sample(shots: 120, checksums: 120)).Length < 4096);
        // 9000 checksums of 8 bytes are 72,000 bytes raw, past 65,536, so the writer has to refuse
        // them.
        Assert.Throws<ArgumentException>(() => ReplayFile.Write(Sample(shots: 10, checksums: 9000)));
        ReplayFormatException large = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new byte[ReplayFile.MaxBytes + 1]));
        Assert.Contains("larger than", large.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused_with_a_reason()
    {
        byte[] bytes = ReplayFile.Write(Sample());

        // Stops one byte short of the full length, since the whole file is valid. Length 0 covers
        // the empty file.
        for (int length = 0; length < bytes.Length; length++)
        {
            ReplayFormatException ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bytes.AsSpan(0, length)));
            Assert.False(string.IsNullOrWhiteSpace(ex.Reason));
        }
    }

    [Fact]
    public void A_file_whose_crc_is_made_to_fit_is_still_checked_field_by_field()
    {
        byte[] bytes = ReplayFile.Write(Sample());
        // an input count far past what the file holds, with the CRC-32 rewritten to fit: the count sits after the
        // mark, versions, texts, mode, level, digest, seed, date, speed and flags
        int inputCountAt = 4 + 2 + 2 + 1 + "1.2.3+abc".Length + 1 + System.Text.Encoding.UTF8.GetByteCount("玩家-42") + 1 + 4 + 17 + 8 + 4 + 4 + 1;
        // The offset comes to 67 here. Its texts repeat those in Sample, so both must change
        // together.
        byte[] forged = [.. bytes];
        // Sample holds seven inputs: three shots, pause, speed, aim assist and resume.
        forged[inputCountAt] = 0x7F;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(forged.AsSpan(forged.Length - 4),
            System.IO.Hashing.Crc32.HashToUInt32(forged.AsSpan(0, forged.Length - 4)));

        ReplayFormatException ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(forged));

        // The wording shows that the count was refused, not the checksum.
        Assert.Contains("do not fit", ex.Reason, StringComparison.Ordinal);
    }
}
