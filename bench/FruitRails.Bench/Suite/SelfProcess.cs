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
        // each part chooses its GC: the server's (as the Web SDK sets it) or the game's workstation GC
        info.Environment["DOTNET_gcServer"] = serverGc ? "1" : "0";
        return info;
    }
}
