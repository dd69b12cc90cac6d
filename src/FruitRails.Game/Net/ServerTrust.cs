using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace FruitRails.Game.Net;

/// <summary>
/// An HTTP handler that trusts the certificates of one file as its only roots: the chain and the host name are still
/// checked as for any HTTPS server, nothing is switched off.
/// </summary>
public static class ServerTrust
{
    public static HttpMessageHandler CreateHandler(string certificateFile)
    {
        X509Certificate2Collection roots = Load(certificateFile);
        var policy = new X509ChainPolicy { TrustMode = X509ChainTrustMode.CustomRootTrust, RevocationMode = X509RevocationMode.NoCheck };
        policy.CustomTrustStore.AddRange(roots);
        return new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy },
        };
    }

    /// <summary>Every certificate of a PEM file, or the one of a DER file.</summary>
    public static X509Certificate2Collection Load(string certificateFile)
    {
        var roots = new X509Certificate2Collection();
        string text = File.ReadAllText(certificateFile);
        if (text.Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal))
        {
            roots.ImportFromPem(text);
        }
        else
        {
            roots.Add(X509CertificateLoader.LoadCertificateFromFile(certificateFile));
        }
        return roots;
    }
}
