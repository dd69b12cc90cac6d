using System.Collections.Concurrent;
using FruitRails.Game.Config;

namespace FruitRails.Game.Replays;

/// <summary>The digests of a level file's levels, read once per file version and shared by every thread.</summary>
internal sealed class LevelTable
{
    private static readonly ConcurrentDictionary<(string Path, DateTime Written, long Length), Lazy<LevelTable>> s_tables = new();

    private readonly Dictionary<string, int> _byDigest = new(StringComparer.Ordinal);

    private LevelTable(ConfigOperator.LevelInfoDesList list)
    {
        Levels = list;
        List<ConfigOperator.LevelInfoDes> levels = list.mLevelInfoList ?? [];
        Digests = [.. levels.Select(LevelDigest.Of)];
        for (int i = 0; i < Digests.Count; i++)
        {
            _byDigest.TryAdd(Digests[i], i);
        }
    }

    /// <summary>The file's levels, shared by every verification of this process: play only reads them.</summary>
    public ConfigOperator.LevelInfoDesList Levels { get; }

    /// <summary>Each level's digest, by 0-based index.</summary>
    public IReadOnlyList<string> Digests { get; }

    public bool Knows(string digest) => _byDigest.ContainsKey(digest);

    /// <summary>The table of the level file in <paramref name="streamingAssets"/>; throws <see cref="ConfigFileException"/> when it is unreadable.</summary>
    public static LevelTable Of(string streamingAssets)
    {
        string path = Path.GetFullPath(Path.Combine(streamingAssets, ConstDef.CFG_LEVEL_PATH_1));
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            throw new ConfigFileException(path, "the level file does not exist", null);
        }
        Lazy<LevelTable> table = s_tables.GetOrAdd((path, file.LastWriteTimeUtc, file.Length),
            key => new Lazy<LevelTable>(() => new LevelTable(ConfigOperator.ReadLevelFile(key.Path))));
        try
        {
            return table.Value;
        }
        catch (ConfigFileException)
        {
            s_tables.TryRemove(new KeyValuePair<(string, DateTime, long), Lazy<LevelTable>>((path, file.LastWriteTimeUtc, file.Length), table));
            throw;
        }
    }
}
