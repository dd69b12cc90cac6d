using System.Diagnostics;

namespace FruitRails.Bench.Suite;

/// <summary>Start information for another process of this bench (through the dotnet host when it runs as a dll).</summary>
public static class SelfProcess
{
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool serverGc = false)
    {
        ArgumentNullException.ThrowIfNull(args);
        string self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        }
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        // each part chooses its GC: the game's workstation GC, or the one the server ships with
        info.Environment["DOTNET_gcServer"] = "0";
        if (serverGc)
        {
            foreach ((string variable, string value) in ServerGcSettings())
            {
                info.Environment[variable] = value;
            }
        }
        return info;
    }

    /// <summary>The collector and compiler settings of the server's own runtime configuration (copied beside the bench), as variables.</summary>
    private static IEnumerable<(string Variable, string Value)> ServerGcSettings()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "FruitRails.Server.runtimeconfig.json");
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        if (!document.RootElement.GetProperty("runtimeOptions").TryGetProperty("configProperties", out var properties))
        {
            yield break;
        }
        var names = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["System.GC.Server"] = "DOTNET_gcServer",
            ["System.GC.Concurrent"] = "DOTNET_gcConcurrent",
            ["System.GC.DynamicAdaptationMode"] = "DOTNET_GCDynamicAdaptationMode",
            ["System.GC.RetainVM"] = "DOTNET_GCRetainVM",
            ["System.Runtime.TieredCompilation.CallCountingDelayMs"] = "DOTNET_TC_CallCountingDelayMs",
        };
        foreach (var property in properties.EnumerateObject())
        {
            if (names.TryGetValue(property.Name, out string? variable))
            {
                string value = property.Value.ValueKind switch
                {
                    System.Text.Json.JsonValueKind.True => "1",
                    System.Text.Json.JsonValueKind.False => "0",
                    _ => property.Value.ToString(),
                };
                yield return (variable, value);
            }
        }
    }
}
