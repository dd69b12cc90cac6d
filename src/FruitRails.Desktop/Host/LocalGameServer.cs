using System.Diagnostics;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;

namespace FruitRails.Desktop.Host;

/// <summary>
/// The game server started beside the game when its address is on this machine and nothing answers there: its
/// SQLite store lives in the game's data folder, and it is stopped when the game closes.
/// </summary>
internal sealed class LocalGameServer : IDisposable
{
    /// <summary>Where the server's program is when it does not ship beside the game (the start command sets it).</summary>
    public const string PathVariable = "FRUITRAILS_SERVER_PATH";

    /// <summary>Set to "off" to never start a server beside the game (the game then plays against what answers, or offline).</summary>
    public const string StartVariable = "FRUITRAILS_LOCAL_SERVER";

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process _process;
    private readonly StreamWriter _log;

    private LocalGameServer(Process process, StreamWriter log, Uri address)
    {
        _process = process;
        _log = log;
        Address = address;
    }

    public Uri Address { get; }

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts the server for <paramref name="serverUrl"/> unless the address is not this machine's, something already
    /// answers there, or no server program is found; then answers null and the game plays against what is there.
    /// </summary>
    /// <param name="previousCipherKey">The key stored snapshots may still be under while a key change is under way, or null.</param>
    public static LocalGameServer? StartIfNeeded(string serverUrl, string dataFolder, string cipherKey, TextWriter log, string? previousCipherKey = null)
    {
        ArgumentNullException.ThrowIfNull(serverUrl);
        ArgumentNullException.ThrowIfNull(log);
        var uri = new Uri(serverUrl);
        if (uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback
            || string.Equals(Environment.GetEnvironmentVariable(StartVariable), "off", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        string probe = ServerFunctions.AddressFor(serverUrl, ServerFunctions.FUNC_NETWORK_TEST);
        if (Answers(probe))
        {
            log.WriteLine($"Game server answers at {uri.GetLeftPart(UriPartial.Authority)}; using it.");
            return null;
        }
        if (FindProgram() is not { } program)
        {
            log.WriteLine($"No game server answers at {uri.GetLeftPart(UriPartial.Authority)} and none ships beside the game; playing offline.");
            return null;
        }
        Directory.CreateDirectory(dataFolder);
        var info = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { program } }
            : new ProcessStartInfo(program);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(uri.GetLeftPart(UriPartial.Authority));
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.WorkingDirectory = Path.GetDirectoryName(program)!;
        info.Environment["FRUITRAILS_DATA_DIR"] = dataFolder;
        if (cipherKey != EncryptionHelper.DefaultKeyText)
        {
            info.Environment["Cipher__Key"] = cipherKey;
        }
        if (previousCipherKey is not null)
        {
            info.Environment["Cipher__PreviousKey"] = previousCipherKey;
        }
        string logDir = Path.Combine(dataFolder, "logs");
        Directory.CreateDirectory(logDir);
        var writer = new StreamWriter(Path.Combine(logDir, "server.log"), append: false) { AutoFlush = true };
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Write(writer, e.Data);
        process.ErrorDataReceived += (_, e) => Write(writer, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new LocalGameServer(process, writer, uri);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (process.HasExited)
            {
                log.WriteLine($"The game server at {program} stopped at start (exit {process.ExitCode}); see {logDir}/server.log. Playing offline.");
                server.Dispose();
                return null;
            }
            if (Answers(probe))
            {
                log.WriteLine($"Started the game server at {uri.GetLeftPart(UriPartial.Authority)} (process {process.Id}), data in {dataFolder}/server.");
                return server;
            }
            Thread.Sleep(100);
        }
        log.WriteLine($"The game server at {program} did not answer within {StartTimeout.TotalSeconds} s; stopped. Playing offline.");
        server.Dispose();
        return null;
    }

    /// <summary>
    /// The server program: the start command's, else one shipped in "server/" beside the game, else beside it. A
    /// self-contained server (its own runtime beside it) runs as it is; otherwise its library runs on dotnet.
    /// </summary>
    public static string? FindProgram()
    {
        if (Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } configured && File.Exists(configured))
        {
            return Path.GetFullPath(configured);
        }
        foreach (string folder in (string[])[Path.Combine(AppContext.BaseDirectory, "server"), AppContext.BaseDirectory])
        {
            string library = Path.Combine(folder, "FruitRails.Server.dll");
            string native = Path.Combine(folder, "FruitRails.Server");
            if (File.Exists(Path.Combine(folder, "libhostfxr.so")) && File.Exists(native))
            {
                return native;
            }
            if (File.Exists(library))
            {
                return library;
            }
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        lock (_log)
        {
            try
            {
                _log.Dispose();
            }
            catch (IOException)
            {
                // a full disk: the server's last lines are lost, the game still closes
            }
        }
    }

    private static void Write(StreamWriter writer, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (writer)
        {
            try
            {
                writer.WriteLine(line);
            }
            catch (ObjectDisposedException)
            {
            }
            catch (IOException)
            {
                // a full disk: the line is dropped rather than ending the game from the reader's thread
            }
        }
    }

    private static bool Answers(string url)
    {
        using var client = new HttpClient { Timeout = ProbeTimeout };
        try
        {
            using HttpResponseMessage response = client.Send(new HttpRequestMessage(HttpMethod.Get, url));
            return response.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return false;
        }
    }
}
