/*
 * Turns the configured path, key file and password into the certificate that
 * ServerHost.ConfigureKestrel gives to the HTTPS endpoints.
 */
using System.Security.Cryptography.X509Certificates;
using FruitRails.Server.Configuration;

namespace FruitRails.Server.Hosting;

/// <summary>Loads the HTTPS certificate of "Server:Https": PFX by its extension, otherwise PEM.</summary>
public static class HttpsCertificate
{
    public static X509Certificate2 Load(ServerOptions.HttpsOptions https)
    {
        ArgumentNullException.ThrowIfNull(https);
        string path = https.Certificate;
        // Unset settings arrive as empty strings and become null: a null password selects the
        // unencrypted PEM loader, a null key path makes the loader look for the key in the
        // certificate file.
        string? password = string.IsNullOrEmpty(https.Password) ? null : https.Password;
        if (path.EndsWith(".pfx", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".p12", StringComparison.OrdinalIgnoreCase))
        {
            return X509CertificateLoader.LoadPkcs12FromFile(path, password);
        }
        string? keyPath = string.IsNullOrEmpty(https.Key) ? null : https.Key;
        return password is null
            ? X509Certificate2.CreateFromPemFile(path, keyPath)
            : X509Certificate2.CreateFromEncryptedPemFile(path, password, keyPath);
    }
}
