using BenchmarkDotNet.Attributes;
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;
using FruitRails.Protocol;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Bench.Config;

/// <summary>
/// Warm <c>loadYaml</c> of a 60-level file beside its stages in one run: the full YamlDotNet reader (baseline),
/// the layout reader that loadYaml uses, and the decipher step. Goal: loadYaml under 20 ms.
/// </summary>
[MemoryDiagnoser]
public class LoadYamlBench
{
    private string _root = "";
    private ConfigOperator _operator = null!;
    private string _cipher = "";
    private string _yaml = "";

    [Params("catalogue", "worst")]
    public string Size { get; set; } = "catalogue";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "fruitrails-bench-" + Guid.NewGuid().ToString("N"));
        AppFolders folders = BenchCatalogue.WritePreset(_root, Size);
        _operator = new ConfigOperator(folders);
        _cipher = File.ReadAllText(_operator.getStreamingFilePath());
        _yaml = EncryptionHelper.Decrypt(_cipher);
        if (!LevelYamlReader.TryReadLayout(_yaml, out _))
        {
            throw new InvalidOperationException("the written file left the layout reader's path");
        }
        _operator.loadYaml();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public LevelInfoDesList ParseYamlDotNet() => YamlLayout.Deserialize<LevelInfoDesList>(_yaml);

    [Benchmark]
    public LevelInfoDesList ParseLayout() => LevelYamlReader.Read(_yaml);

    [Benchmark]
    public string Decipher() => EncryptionHelper.Decrypt(_cipher);

    [Benchmark]
    public LevelInfoDesList LoadYaml() => _operator.loadYaml();
}
