/*
 * Checks that preferences persist across hosts, that a damaged store is set aside and replaced by
 * an empty one, and that an atomic write leaves just the finished file. A restart is played by
 * starting another HeadlessHost on the same data folder, so the values pass through disk. Tests
 * also inspect the folder directly, to catch leftover or missing files.
 */
using System.Text;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Storage;
using Xunit;

namespace FruitRails.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and theory row, so the random name keeps their
    /// folders apart. The folder is not created here; tests that write to it before a host does
    /// must create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-prefs-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        // The in-memory test leaves no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private HeadlessHost Start() => new(options: new HeadlessOptions { DataFolder = _folder });

    [Fact]
    public void The_store_survives_a_restart_on_the_same_folder()
    {
        using (HeadlessHost first = Start())
        {
            first.Runtime.Preferences.SetInt("switch_bgm", 0);
            first.Runtime.Preferences.SetString("user", "果 \"quoted\"");
            first.Runtime.Preferences.SetInt("gone", 1);
            first.Runtime.Preferences.DeleteKey("gone");
        }

        using HeadlessHost second = Start();

        Preferences prefs = second.Runtime.Preferences;
        // Reads switch_bgm with default 1, so a stored 0 can be told from a missing key.
        Assert.Equal((0, "果 \"quoted\"", false), (prefs.GetInt("switch_bgm", 1), prefs.GetString("user"), prefs.HasKey("gone")));
        Assert.Equal([StorePath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void An_in_memory_host_keeps_its_preferences_without_making_its_data_folder()
    {
        using (var host = new HeadlessHost(options: new HeadlessOptions { DataFolder = _folder, InMemory = true }))
        {
            host.Runtime.Preferences.SetInt("switch_bgm", 0);
            host.Step();

            Assert.Equal(0, host.Runtime.Preferences.GetInt("switch_bgm", 1));
            // Save reports success even though nothing goes to disk.
            Assert.True(host.Runtime.Preferences.Save());
        }

        Assert.False(Directory.Exists(_folder));
    }

    public static TheoryData<string> Damage => ["cut off", "random bytes", "empty", "null document", "wrong types"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_is_moved_aside_with_a_warning_and_the_store_starts_empty(string damage)
    {
        using (HeadlessHost first = Start())
        {
            first.Runtime.Preferences.SetInt("level", 7);
            first.Runtime.Preferences.SetString("user", "ann");
        }
        byte[] good = File.ReadAllBytes(StorePath);
        // The last two cases are valid JSON, so parsing alone does not reveal them: one holds no
        // object, the other has text where the level's number belongs.
        byte[] damaged = damage switch
        {
            "cut off" => good[..(good.Length / 2)],
            "random bytes" => RandomBytes(),
            "empty" => [],
            "null document" => Encoding.UTF8.GetBytes("null"),
            _ => Encoding.UTF8.GetBytes("{\"Ints\":{\"level\":\"seven\"}}"),
        };
        File.WriteAllBytes(StorePath, damaged);

        using HeadlessHost second = Start();
        Preferences prefs = second.Runtime.Preferences;

        Assert.False(prefs.HasKey("level"));
        Assert.Equal(damaged, File.ReadAllBytes(StorePath + ".bad"));
        // Reading does not recreate the store; the file returns with the first write.
        Assert.False(File.Exists(StorePath));
        Assert.Contains(second.Log.Captured, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains(".bad", StringComparison.Ordinal));

        // The second host is still open when the third reads the value, so SetInt must have
        // reached the disk without waiting for Dispose.
        prefs.SetInt("level", 8);
        using HeadlessHost third = Start();
        Assert.Equal(8, third.Runtime.Preferences.GetInt("level"));
    }

    [Fact]
    public void Seven_damages_in_a_row_keep_the_last_five_newest_first()
    {
        Directory.CreateDirectory(_folder);
        for (int damage = 1; damage <= 7; damage++)
        {
            File.WriteAllText(StorePath, "damage " + damage);
            using HeadlessHost host = Start();
            Assert.False(host.Runtime.Preferences.HasKey("level"));
        }

        // The newest copy has no number and older ones count up from 1, so damages 7 to 3 remain
        // and 1 and 2 have dropped out.
        string[] kept = [StorePath + ".bad", .. Enumerable.Range(1, 4).Select(i => $"{StorePath}.bad.{i}")];
        Assert.Equal(["damage 7", "damage 6", "damage 5", "damage 4", "damage 3"], kept.Select(File.ReadAllText));
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(_folder, "prefs.json.bad*").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file_and_leaves_no_temporary_behind()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "level_part_cfg.dat");
        // Much longer than the second text, so overwriting in place without truncating would leave
        // a tail of x.
        AtomicFile.WriteAllText(path, new string('x', 10_000));

        AtomicFile.WriteAllText(path, "short");

        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    private static byte[] RandomBytes()
    {
        byte[] bytes = new byte[300];
        // The fixed seed gives the same bytes on every run.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
