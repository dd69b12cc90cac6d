namespace FruitRails.Reliability.Fuzz;

/// <summary>
/// One parser that reads outside input, driven with arbitrary bytes. It catches only the errors the parser documents
/// for bad input; anything else escaping is a crash the fuzzer reports.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>
    /// Every target by name, made on demand: instrumented code must not run before the fuzzer has set up its coverage
    /// map, so nothing is built until the first input arrives.
    /// </summary>
    public static IReadOnlyDictionary<string, Func<FuzzTarget>> All { get; } = new Dictionary<string, Func<FuzzTarget>>(StringComparer.Ordinal)
    {
        ["level"] = () => new LevelFileTarget(),
        ["progress"] = () => new ProgressFileTarget(),
        ["profile"] = () => new ProfileFileTarget(),
        ["request"] = () => new ServerRequestTarget(),
        ["answers"] = () => new ServerAnswerTarget(),
        ["ranking"] = () => new RankingTextTarget(),
    };

    public abstract void Run(ReadOnlySpan<byte> input);

    public static Func<FuzzTarget> Find(string name) =>
        All.TryGetValue(name, out Func<FuzzTarget>? make) ? make : throw new ArgumentException($"no fuzz target '{name}'; targets: {string.Join(", ", All.Keys)}", nameof(name));
}
