using System.Diagnostics;

namespace FruitRails.Reliability.Kill;

/// <summary>Starts this tool again as a child process ("dotnet FruitRails.Reliability.dll …").</summary>
public static class ChildProcess
{
    /// <param name="descriptorLimit">When given, the child runs under "ulimit -n" of it (soft and hard), as a small server would.</param>
    public static Process Start(IEnumerable<string> arguments, bool redirectOutput = true, int? descriptorLimit = null)
    {
        var info = new ProcessStartInfo(descriptorLimit is null ? DotnetHost() : "/bin/sh")
        {
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = redirectOutput,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        if (descriptorLimit is int limit)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add($"ulimit -n {limit} && exec \"$0\" \"$@\"");
            info.ArgumentList.Add(DotnetHost());
        }
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        // the children start fast and need no tiered-compilation warm-up of their own
        info.Environment["DOTNET_TieredPGO"] = "0";
        return Process.Start(info) ?? throw new InvalidOperationException("the child process did not start");
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
