namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "Server": proxies, connection limits and HTTPS.</summary>
public sealed class ServerOptions
{
    public const string SectionName = "Server";

    /// <summary>
    /// Addresses (or CIDR networks) of reverse proxies whose X-Forwarded-For is believed, comma-separated; empty:
    /// the header is ignored and every limit counts the connection's own address.
    /// </summary>
    public string KnownProxies { get; set; } = string.Empty;

    /// <summary>Connections at once; 0: from the process's descriptor limit, less head-room for the store, logs and files.</summary>
    public int MaxConnections { get; set; }

    /// <summary>Connections at once from one address (an IPv6 /64); 0: a sixteenth of the connection limit, at least 16. Known proxies are not capped.</summary>
    public int MaxConnectionsPerAddress { get; set; }

    /// <summary>How long a connection may wait for the next request.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a client may take to send a request's headers (also the first one after connecting).</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public HttpsOptions Https { get; set; } = new();

    public bool IsValid() => MaxConnections >= 0 && MaxConnectionsPerAddress >= 0 && KeepAliveTimeout > TimeSpan.Zero && RequestHeadersTimeout > TimeSpan.Zero
        && (string.IsNullOrEmpty(Https.Certificate) || Https.Port is >= 0 and <= 65535);

    /// <summary>Settings of "Server:Https".</summary>
    public sealed class HttpsOptions
    {
        /// <summary>A PEM (certificate, and the key unless <see cref="Key"/> names its file) or PFX file; empty: no HTTPS.</summary>
        public string Certificate { get; set; } = string.Empty;

        /// <summary>The PEM key file when the key is not in <see cref="Certificate"/>.</summary>
        public string Key { get; set; } = string.Empty;

        /// <summary>The PFX password, or of an encrypted PEM key.</summary>
        public string Password { get; set; } = string.Empty;

        public int Port { get; set; } = 5443;

        /// <summary>The address HTTPS listens on: "*" for every interface, or one address.</summary>
        public string Host { get; set; } = "*";
    }
}
