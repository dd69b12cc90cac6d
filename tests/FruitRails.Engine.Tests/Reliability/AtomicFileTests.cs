using FruitRails.Engine.Storage;
using Xunit;

namespace FruitRails.Engine.Tests.Reliability;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-atomic-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_write_sweeps_the_temporary_files_of_killed_writers_and_leaves_those_of_live_ones()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "prefs.json");
        // no process has this id (above any pid_max), so its writer is gone
        string dead = Path.Combine(_folder, ".prefs.json.2147480000.0123456789abcdef.tmp");
        string live = Path.Combine(_folder, $".prefs.json.{Environment.ProcessId}.0123456789abcdef.tmp");
        string other = Path.Combine(_folder, ".other.json.2147480000.0123456789abcdef.tmp");
        foreach (string file in new[] { dead, live, other })
        {
            File.WriteAllText(file, "torn");
        }

        AtomicFile.WriteAllText(path, "{}");

        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Equal((false, true, true), (File.Exists(dead), File.Exists(live), File.Exists(other)));
    }

    [Fact]
    public void A_write_puts_a_new_file_in_the_old_ones_place_and_never_rewrites_the_old_file()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "progress.dat");
        File.WriteAllText(path, "old content, whole");
        // a reader that opened the file before the write: what it holds must stay the old file, whole
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        AtomicFile.WriteAllText(path, "new");

        using (var text = new StreamReader(reader))
        {
            // a copy or write over the file in place would have cut this to "new" (or a mix of both)
            Assert.Equal("old content, whole", text.ReadToEnd());
        }
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["progress.dat"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
