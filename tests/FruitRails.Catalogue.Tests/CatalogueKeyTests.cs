/*
 * Starts the catalogue tool as a child process and checks which key its level file is written
 * under. A key can come from an argument, an environment variable or a settings folder, and each
 * way has to produce the committed levels encrypted with that key. The second theory checks the
 * failing runs: exit code 1, an error text that does not repeat the key, and no file written or
 * changed. Both theories go through one helper that controls the child's arguments and
 * environment.
 */
using System.Diagnostics;
using System.Text;
using FruitRails.Protocol;
using Xunit;

namespace FruitRails.Catalogue.Tests;

/// <summary>The tool run as the scripts run it: the level file under a chosen key, the committed one left alone.</summary>
public sealed class CatalogueKeyTests : IDisposable
{
    private const string Key = "another-key-0123";
    private readonly string _folder = Directory.CreateTempSubdirectory("fruitrails-catalogue-key-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--key")]
    [InlineData("environment")]
    [InlineData("--settings")]
    public void The_level_file_is_written_under_the_given_key_with_the_committed_levels_inside(string how)
    {
        string output = Path.Combine(_folder, "l_level_cfg.dat");
        // The settings file exists in all three cases, but only the "--settings" case points the
        // tool at its folder. In the doubled-dollar raw string single braces stay literal JSON and
        // only the double ones insert the key.
        File.WriteAllText(Path.Combine(_folder, "fruitrails.settings.json"), $$"""{ "cipherKey": "{{Key}}" }""");
        string[] arguments = how switch
        {
            "--key" => ["build", "--key", Key, "--out", output],
            "--settings" => ["build", "--settings", _folder, "--out", output],
            _ => ["build", "--out", output],
        };

        (int code, string errors) = Tool(arguments, how == "environment" ? Key : null);

        Assert.True(code == 0, errors);
        // The two files are encrypted under different keys, so their texts cannot be compared
        // directly; each is decrypted first, the committed one with the default key.
        string committed = EncryptionHelper.Decrypt(File.ReadAllText(RepoPaths.PresetLevelFile).Trim());
        Assert.Equal(committed, EncryptionHelper.Decrypt(File.ReadAllText(output).Trim(), Encoding.ASCII.GetBytes(Key)));
    }

    [Theory]
    [InlineData("short")]
    [InlineData(Key)]
    public void A_bad_key_or_another_key_over_the_committed_file_writes_nothing(string key)
    {
        byte[] committed = File.ReadAllBytes(RepoPaths.PresetLevelFile);
        // The well-formed key is passed without "--out", which leaves the tool to its default
        // target, while the short key gets a target of its own in the temporary folder.
        string[] arguments = key == Key ? ["build", "--key", key] : ["build", "--key", key, "--out", Path.Combine(_folder, "x.dat")];

        (int code, string errors) = Tool(arguments, null);

        Assert.Equal(1, code);
        Assert.Contains("The catalogue was not built", errors, StringComparison.Ordinal);
        // The error reaches consoles and build logs, so it must not repeat the key that was passed
        // in.
        Assert.DoesNotContain(key, errors, StringComparison.Ordinal);
        Assert.Equal(committed, File.ReadAllBytes(RepoPaths.PresetLevelFile));
        Assert.False(File.Exists(Path.Combine(_folder, "x.dat")));
    }

    private static (int Code, string Errors) Tool(string[] arguments, string? environmentKey)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FruitRails.Catalogue.dll"));
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        // The child inherits this process's environment. Removing the variable first keeps a key
        // set on the developer's machine from deciding the outcome; it is put back only when a
        // test asks for it.
        info.Environment.Remove(EncryptionHelper.KeyEnvironmentVariable);
        if (environmentKey is not null)
        {
            info.Environment[EncryptionHelper.KeyEnvironmentVariable] = environmentKey;
        }
        using Process process = Process.Start(info)!;
        string errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, errors);
    }
}
