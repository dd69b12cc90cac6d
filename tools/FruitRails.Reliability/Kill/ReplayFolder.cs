using FruitRails.Game.Net;
using FruitRails.Game.Replays;

namespace FruitRails.Reliability.Kill;

/// <summary>
/// The game's replays folder: <see cref="ReplayStore.Save(string, Replay, DateTime)"/> writes a passed run into
/// "replays/" and "replays/outbox/" and prunes; loading reads every replay there with the game's reader. Generation g
/// is a pass of score g and seed g with g % 5 pauses, so each has its own length and content.
/// </summary>
public sealed class ReplayFolder : SavedFile
{
    private static readonly DateTime s_start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public ReplayFolder(string folder)
        : base(folder)
    {
    }

    public override string FilePath => Path.Combine(Folder, ReplayStore.FolderName);

    public override void Save(int generation)
    {
        ReplayStore.Save(FilePath, Run(generation), s_start.AddSeconds(generation));
        // as the uploader does once the server took them: the outbox holds the last few
        string outbox = Path.Combine(FilePath, ReplayStore.OutboxName);
        foreach (string sent in Directory.EnumerateFiles(outbox, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).SkipLast(2))
        {
            ReplayOutbox.Remove(sent);
        }
    }

    protected override int LoadGeneration()
    {
        int newest = 0;
        foreach (string folder in new[] { FilePath, Path.Combine(FilePath, ReplayStore.OutboxName) }.Where(Directory.Exists))
        {
            foreach (string path in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
            {
                Replay replay;
                try
                {
                    replay = ReplayFile.Read(File.ReadAllBytes(path));
                }
                catch (ReplayFormatException e)
                {
                    throw new KillCheckException($"{path} is no readable replay: {e.Reason}");
                }
                int generation = (int)replay.Result.Score;
                Expect(ReplayFile.Write(replay).AsSpan().SequenceEqual(ReplayFile.Write(Run(generation))), $"{path} holds generation {generation} with another generation's content");
                newest = Math.Max(newest, generation);
            }
        }
        return newest;
    }

    private static Replay Run(int generation) => new(
        new ReplayHeader(ReplayFile.FormatVersion, ReplayRules.Current, "kill", "kill-user", ReplayMode.Level, 0, new string('a', 32), (ulong)generation, null, 1f),
        [.. Enumerable.Range(0, generation % 5).SelectMany(i => new[] { ReplayInput.Pause(i * 10), ReplayInput.Resume((i * 10) + 5) })],
        [(ulong)generation],
        new ReplayResult(true, generation, 1, 0.5f, 0, 1, 60));
}
