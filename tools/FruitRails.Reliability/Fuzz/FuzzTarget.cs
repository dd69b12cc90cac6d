namespace FruitRails.Reliability.Fuzz;

/// <summary>
/// One parser that reads outside input, driven with arbitrary bytes. It catches only the errors the parser documents
/// for bad input; anything else escaping is a crash the fuzzer reports.
/// </summary>
public abstract class FuzzTarget
{
    public abstract string Name { get; }

    public abstract void Run(ReadOnlySpan<byte> input);

    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new LevelFileTarget(),
        new ProgressFileTarget(),
        new ProfileFileTarget(),
        new ServerRequestTarget(),
        new ServerAnswerTarget(),
        new RankingTextTarget(),
    ];

    public static FuzzTarget Find(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? throw new ArgumentException($"no fuzz target '{name}'; targets: {string.Join(", ", All.Select(t => t.Name))}", nameof(name));
}
