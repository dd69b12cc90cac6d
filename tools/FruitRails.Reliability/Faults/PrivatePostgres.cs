using System.Globalization;
using FruitRails.Reliability.Server;

namespace FruitRails.Reliability.Faults;

/// <summary>
/// A PostgreSQL cluster of its own (initdb in a temporary folder, run as the postgres user), so stopping it hurts
/// no other test. Needs FRUITRAILS_PG_BIN or Debian's /usr/lib/postgresql/*/bin.
/// </summary>
public sealed class PrivatePostgres : IDisposable
{
    private readonly string _bin;
    private readonly string _folder;
    private readonly int _port;

    private PrivatePostgres(string bin)
    {
        _bin = bin;
        _folder = Path.Combine(Path.GetTempPath(), "fruitrails-pg-fault-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        Shell.Run("chown", "postgres", _folder);
        _port = FreePort.Next();
        AsPostgres("initdb", "-D", DataFolder, "--auth=trust", "-U", "postgres");
        Start();
    }

    public string ConnectionString => $"Host=127.0.0.1;Port={_port.ToString(CultureInfo.InvariantCulture)};Username=postgres;Database=postgres;Timeout=3;Command Timeout=5";

    private string DataFolder => Path.Combine(_folder, "data");

    /// <summary>A fresh cluster, or null (with the reason) when this machine cannot run one.</summary>
    public static PrivatePostgres? TryCreate(out string reason)
    {
        string? bin = Binaries();
        if (bin is null || !Shell.IsRoot)
        {
            reason = "needs PostgreSQL's binaries and root (to run them as the postgres user)";
            return null;
        }
        reason = "";
        return new PrivatePostgres(bin);
    }

    /// <summary>The folder of PostgreSQL's programs (FRUITRAILS_PG_BIN, else Debian's newest), or null without initdb.</summary>
    public static string? Binaries()
    {
        string? bin = Environment.GetEnvironmentVariable("FRUITRAILS_PG_BIN");
        if (string.IsNullOrEmpty(bin) && Directory.Exists("/usr/lib/postgresql"))
        {
            bin = Directory.GetDirectories("/usr/lib/postgresql").Order(StringComparer.Ordinal).Select(d => Path.Combine(d, "bin")).LastOrDefault();
        }
        return bin is not null && File.Exists(Path.Combine(bin, "initdb")) ? bin : null;
    }

    public void Start() => AsPostgres("pg_ctl", "-D", DataFolder, "-w", "-l", Path.Combine(_folder, "log"), "-o",
        $"-p {_port} -c listen_addresses=127.0.0.1 -c unix_socket_directories={_folder} -c max_connections=200", "start");

    public void Stop() => AsPostgres("pg_ctl", "-D", DataFolder, "-w", "-m", "fast", "stop");

    public void Dispose()
    {
        try
        {
            AsPostgres("pg_ctl", "-D", DataFolder, "-m", "immediate", "stop");
        }
        catch (InvalidOperationException)
        {
            // already stopped
        }
        Directory.Delete(_folder, recursive: true);
    }

    private void AsPostgres(string tool, params string[] arguments) =>
        Shell.Run("runuser", ["-u", "postgres", "--", Path.Combine(_bin, tool), .. arguments]);
}
