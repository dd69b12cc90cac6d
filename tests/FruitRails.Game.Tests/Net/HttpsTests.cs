/*
 * Starts the real server with its own HTTPS endpoint and logs in through the game's HTTP client,
 * with and without trust in the server's certificate. WriteCertificate makes a fresh key pair and
 * writes one file for the server and one for the client. The server must be running before the
 * client settings are made, because its port is known only then. The database and the certificates
 * live in a temporary folder that Dispose removes.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using FruitRails.Game.Net;
using FruitRails.Game.Tests.Account;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace FruitRails.Game.Tests.Net;

/// <summary>The server serving HTTPS itself on loopback, reached by the game's own client with the certificate trusted through its setting.</summary>
public sealed class HttpsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every row of the theory has its own
    /// folder, database and certificate.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-https-" + Guid.NewGuid().ToString("N"));

    public HttpsTests()
    {
        Directory.CreateDirectory(_folder);
    }

    [Theory]
    [InlineData("pem", true, "handlePostSuccess")]
    [InlineData("pfx", true, "handlePostSuccess")]
    [InlineData("pem", false, "handlePostFail")]
    public async Task The_games_client_logs_in_over_https_when_the_servers_certificate_is_trusted(string format, bool trusted, string handled)
    {
        (string serverCertificate, string clientCertificate) = WriteCertificate(format);
        // Port 0 lets the system choose a free port for both addresses, so parallel runs do not
        // collide.
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            "--Storage:Provider=sqlite",
            $"--Storage:ConnectionString=Data Source={Path.Combine(_folder, "https.db")};Pooling=False",
            $"--Storage:DataFolder={_folder}",
            $"--Server:Https:Certificate={serverCertificate}",
            "--Server:Https:Host=127.0.0.1",
            "--Server:Https:Port=0",
            "--Logging:LogLevel:Default=Warning",
        ];
        await using WebApplication app = ServerHost.Build(args);
        await app.StartAsync();
        // The addresses feature holds the real ports only after the start. The server listens on
        // plain HTTP too, so the HTTPS address is picked by its scheme.
        string https = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single(a => a.StartsWith("https://", StringComparison.Ordinal));
        // Without the client's copy the self-signed certificate has no trusted root, so the
        // handshake fails and the post ends in handlePostFail.
        var settings = ServerSettings.Create(https + ServerFunctions.ServletPath, trustedCertificate: trusted ? clientCertificate : null);

        using var game = new AccountHost(settings.CreateHttpHandler(), settings);
        HqNetworkTool tool = HqNetworkTool.Instance;
        string body = EncryptionHelper.Encrypt(ProtocolJson.ToJson(new LoginInfoReq
        {
            funcName = ServerFunctions.FUNC_LOGIN,
            id = "YK:_https",
            name = "P",
            loginMode = 7,
            loginToken = "",
            createTime = -1,
        }));
        tool.StartRoutine(tool.PostRequest(HqNetworkTool.OperationFlag.POST_LOGIN, tool.FunctionUrl(ServerFunctions.FUNC_LOGIN), body, null, loginToken: ""));
        game.Settled();

        Assert.Contains(game.Log, l => l.EndsWith(handled + ", operationFlag is: POST_LOGIN", StringComparison.Ordinal));
        // The server's success code must be in the log exactly when the certificate is trusted, so
        // an untrusted run that still got an answer would fail here.
        Assert.Equal(trusted, game.Log.Any(l => l.Contains("\"errCode\":0", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trusted_certificate_file_that_does_not_exist_refuses_start()
    {
        // The file is checked when the settings are created, before any request, and the message
        // names the missing file.
        var error = Assert.Throws<FruitRails.Game.Config.GameSettingsException>(() =>
            ServerSettings.Create("https://example.org" + ServerFunctions.ServletPath, trustedCertificate: Path.Combine(_folder, "missing.pem")));

        Assert.Contains("missing.pem", error.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open, and on Windows an open file
        // cannot be deleted, so the pools are emptied before the folder goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A self-signed certificate for 127.0.0.1, as the documented openssl line makes: the server's file and the client's trusted copy.</summary>
    private (string Server, string Client) WriteCertificate(string format)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // Marks the certificate as an authority, with no path length limit and as a critical
        // extension, so that it can serve as its own root in the client's trust.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        using X509Certificate2 certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        string client = Path.Combine(_folder, "trusted.pem");
        // The client's file holds the certificate alone; the private key goes only into the
        // server's file.
        File.WriteAllText(client, certificate.ExportCertificatePem());
        string server = Path.Combine(_folder, "server." + format);
        // A pfx is one binary bundle that carries the key with the certificate, here without a
        // password. The pem form is text, so the key has to be appended after the certificate as a
        // second block.
        if (format == "pfx")
        {
            File.WriteAllBytes(server, certificate.Export(X509ContentType.Pkcs12));
        }
        else
        {
            File.WriteAllText(server, certificate.ExportCertificatePem() + "\n" + key.ExportPkcs8PrivateKeyPem());
        }
        return (server, client);
    }
}
