using FruitRails.Engine;
using FruitRails.Game.Config;
using FruitRails.Game.Replays;

namespace FruitRails.Game.Play;

/// <summary>
/// Where a runtime's play scene takes its levels: the working copy, read anew at every scene start (the game), or
/// a list read once and shared by many runtimes (a verification plays the shipped file, which play only reads).
/// </summary>
public sealed class PlayLevels
{
    private ConfigOperator.LevelInfoDesList? _shared;
    private IReadOnlyList<string> _digests = [];

    public static PlayLevels Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(static _ => new PlayLevels());
    }

    /// <summary>Plays from <paramref name="levels"/> instead of the working copy; <paramref name="digests"/> are its levels' digests by index.</summary>
    public void Share(ConfigOperator.LevelInfoDesList levels, IReadOnlyList<string> digests)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(digests);
        _shared = levels;
        _digests = digests;
    }

    /// <exception cref="ConfigFileException">The working copy cannot be read.</exception>
    public ConfigOperator.LevelInfoDesList Load(Runtime runtime) => _shared ?? ConfigOperator.Of(runtime).loadYaml();

    /// <summary>The digest of the level at <paramref name="index"/> of the list <see cref="Load"/> gave.</summary>
    public string DigestOf(ConfigOperator.LevelInfoDes level, int index) =>
        _shared?.mLevelInfoList is { } list && index >= 0 && index < list.Count && index < _digests.Count && ReferenceEquals(list[index], level)
            ? _digests[index]
            : LevelDigest.Of(level);
}
