/*
 * Assembles the web application and returns it unstarted. Build reads the "Server" section first,
 * because the listening addresses and connection limits are needed before the container exists,
 * then sets up Kestrel, the connection gate and the services, and adds the middleware once the
 * application is built. At run time a connection passes the gate, then Kestrel; its requests pass
 * the exception handler, the forwarded headers when proxies are configured, and the rate limiter,
 * before they reach the health check or the servlet endpoint.
 */
using System.Threading.RateLimiting;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Api;
using FruitRails.Server.Configuration;
using FruitRails.Server.Identity;
using FruitRails.Server.Limits;
using FruitRails.Server.Storage;
using FruitRails.Server.Verification;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Hosting;

/// <summary>Builds the game server: settings, store, identity, rate limiting, health and the servlet endpoint.</summary>
public static class ServerHost
{
    /// <summary>
    /// Loopback only: without any address setting the server is reachable just from its own
    /// machine.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static WebApplication Build(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        // Bound by hand, since no options service exists yet; AddServices binds the same section
        // again and has it validated at start. A missing section gives the defaults.
        ServerOptions server = builder.Configuration.GetSection(ServerOptions.SectionName).Get<ServerOptions>() ?? new ServerOptions();
        string? urls = builder.Configuration[WebHostDefaults.ServerUrlsKey];
        // The default steps in only when none of the three address settings is given, so it can't
        // override a port chosen through http_ports or https_ports.
        if (string.IsNullOrEmpty(urls) && string.IsNullOrEmpty(builder.Configuration["http_ports"]) && string.IsNullOrEmpty(builder.Configuration["https_ports"]))
        {
            urls = DefaultUrl;
        }
        if (!string.IsNullOrEmpty(server.Https.Certificate))
        {
            urls = (string.IsNullOrEmpty(urls) ? string.Empty : urls + ";")
                + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"https://{server.Https.Host}:{server.Https.Port}");
        }
        if (!string.IsNullOrEmpty(urls))
        {
            builder.WebHost.UseUrls(urls);
        }
        // A malformed entry throws here, so the build fails before anything listens.
        KnownProxies proxies = KnownProxies.Parse(server.KnownProxies);
        (int connections, int perAddress) = ConnectionLimits(server);
        builder.WebHost.ConfigureKestrel(kestrel => ConfigureKestrel(kestrel, server, connections));
        AddConnectionGate(builder.Services, connections, perAddress, proxies);
        // under a flood Kestrel's backstop would log a line for every connection it closes
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        AddServices(builder.Services, builder.Configuration);

        WebApplication app = builder.Build();
        UsePipeline(app);
        return app;
    }

    /// <summary>Kestrel's limits: body size, short header and keep-alive time-outs, its own connection count as a backstop to the gate.</summary>
    public static void ConfigureKestrel(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions kestrel, ServerOptions server, int connections)
    {
        ArgumentNullException.ThrowIfNull(kestrel);
        ArgumentNullException.ThrowIfNull(server);
        kestrel.AddServerHeader = false;
        // the largest function limit; each function's own is enforced as its body is read
        kestrel.Limits.MaxRequestBodySize = RequestReader.MaxReplayBodyBytes;
        // the gate in front of the transport enforces both limits; Kestrel's own count stays as a backstop
        kestrel.Limits.MaxConcurrentConnections = connections + 16;
        kestrel.Limits.MaxConcurrentUpgradedConnections = connections;
        kestrel.Limits.KeepAliveTimeout = server.KeepAliveTimeout;
        kestrel.Limits.RequestHeadersTimeout = server.RequestHeadersTimeout;
        if (!string.IsNullOrEmpty(server.Https.Certificate))
        {
            // Loaded outside the inner lambda, so the HTTPS endpoints share one instance and an
            // unreadable file fails the start instead of the first handshake.
            var certificate = HttpsCertificate.Load(server.Https);
            kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
        }
    }

    /// <summary>
    /// Connections at once (from the descriptor limit unless set) and per address (unless set a sixteenth, at least
    /// 16: a flood from eight addresses still leaves half the places to everyone else).
    /// </summary>
    public static (int Connections, int PerAddress) ConnectionLimits(ServerOptions server)
    {
        ArgumentNullException.ThrowIfNull(server);
        // Example with a descriptor limit of 1,024 and 200 open: the head-room is 200 + max(256,
        // 256) = 456, which leaves 568 connections. Where the limit can't be read, the result is
        // 10,000.
        int connections = server.MaxConnections > 0 ? server.MaxConnections : DescriptorLimit.Connections(DescriptorLimit.Current(), DescriptorLimit.Open());
        // 568 connections give 568 / 16 = 35 per address; 100 would give 6, so the minimum of 16
        // applies.
        return (connections, server.MaxConnectionsPerAddress > 0 ? server.MaxConnectionsPerAddress : Math.Max(16, connections / 16));
    }

    /// <summary>
    /// Against a flood of idle connections: the gate in front of the socket transport closes a connection over the
    /// server's limit (under the descriptor limit) or over its address's share at once.
    /// </summary>
    public static void AddConnectionGate(IServiceCollection services, int connections, int perAddress, KnownProxies proxies)
    {
        ArgumentNullException.ThrowIfNull(proxies);
        // The socket transport is created inside the gate, so Kestrel receives only connections
        // the gate has admitted and counted. A connection from a known proxy still takes a place
        // in the total; proxies.Contains exempts it from the address share alone.
        services.AddSingleton<IConnectionListenerFactory>(sp => new ConnectionGate(
            new Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportFactory(
                sp.GetRequiredService<IOptions<Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportOptions>>(), sp.GetRequiredService<ILoggerFactory>()),
            connections, perAddress, proxies.Contains));
    }

    public static void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        // TryAdd keeps a clock the caller registered before this call; the replay checker below
        // can be replaced the same way.
        services.TryAddSingleton(TimeProvider.System);
        services.AddOptions<StorageOptions>().Bind(configuration.GetSection(StorageOptions.SectionName));
        // ValidateOnStart makes a bad value stop the host as it starts instead of at first use.
        // CipherKey tests the same rules again when it is constructed.
        services.AddOptions<CipherOptions>().Bind(configuration.GetSection(CipherOptions.SectionName))
            .Validate(o => CipherOptions.IsValidKey(o.Key), CipherOptions.InvalidKeyMessage)
            .Validate(o => string.IsNullOrEmpty(o.PreviousKey) || CipherOptions.IsValidKey(o.PreviousKey), CipherOptions.InvalidPreviousKeyMessage).ValidateOnStart();
        services.AddOptions<RateLimitOptions>().Bind(configuration.GetSection(RateLimitOptions.SectionName))
            .Validate(o => o.IsValid(), "RateLimit:PermitsPerSecond and RateLimit:Burst must be at least 1.").ValidateOnStart();
        services.AddOptions<LockoutOptions>().Bind(configuration.GetSection(LockoutOptions.SectionName))
            .Validate(o => o.IsValid(), "Lockout settings must be positive.").ValidateOnStart();
        services.AddOptions<FetchUrlOptions>().Bind(configuration.GetSection(FetchUrlOptions.SectionName));
        services.AddOptions<LeaderboardOptions>().Bind(configuration.GetSection(LeaderboardOptions.SectionName))
            .Validate(o => o.IsValid(), "Leaderboard:MaxTotal must not be negative, Leaderboard:Mode verified or open.").ValidateOnStart();
        services.AddOptions<LimitsOptions>().Bind(configuration.GetSection(LimitsOptions.SectionName))
            .Validate(o => o.IsValid(), "Limits settings must be positive.").ValidateOnStart();
        services.AddOptions<VerificationOptions>().Bind(configuration.GetSection(VerificationOptions.SectionName))
            .Validate(o => o.IsValid(), "Verification settings: Workers not negative, QueueLength, MaxAttempts and RetryAfterSeconds at least 1, Lease and Timeout at least 1 s, Poll positive, Isolation process or inline.").ValidateOnStart();
        services.AddOptions<ServerOptions>().Bind(configuration.GetSection(ServerOptions.SectionName))
            .Validate(o => o.IsValid(), "Server settings: connection limits must not be negative, time-outs must be positive, Https:Port 0 to 65535.").ValidateOnStart();
        // Read straight from the configuration because the instance is needed during registration;
        // a missing setting is null, which Parse takes as no proxies.
        KnownProxies proxies = KnownProxies.Parse(configuration[ServerOptions.SectionName + ":" + nameof(ServerOptions.KnownProxies)]);
        services.AddSingleton(proxies);
        services.Configure<ForwardedHeadersOptions>(proxies.Apply);

        services.AddSingleton(sp => StoreFactory.Create(
            sp.GetRequiredService<IOptions<StorageOptions>>().Value, sp.GetRequiredService<TimeProvider>(), sp.GetService<ILoggerFactory>()));
        // Hosted services start in the order they are registered, so this must stay above the
        // registration of the pool as a hosted service.
        services.AddHostedService<StoreStartup>();
        services.AddSingleton<CipherKey>();
        services.AddSingleton<FailureThrottle>();
        services.AddSingleton<StoreLimits>();
        services.AddSingleton<IdentityGuard>();
        // Registered as a singleton first and handed to the host through a factory below, so the
        // host runs the same instance that other services are given; registering the type twice
        // would create two pools.
        services.AddSingleton<VerificationPool>();
        // after the store's start: the workers take jobs from the migrated store
        services.AddHostedService(sp => sp.GetRequiredService<VerificationPool>());
        services.TryAddSingleton<IReplayChecker>(sp => ProcessReplayChecker.Create(
            sp.GetRequiredService<IOptions<VerificationOptions>>(), sp.GetRequiredService<ILoggerFactory>()));
        services.AddSingleton<ReplayIntake>();
        services.AddSingleton<GameFunctions>();
        services.AddSingleton<ServletEndpoint>();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store").AddCheck<VerifierHealthCheck>("verifier");

        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                // Looked up for each request, but the inner factory runs only when a key has no
                // bucket yet. With the defaults, a full bucket lets 2,000 requests through at once
                // and regains 1,000 each second; as QueueLimit is 0, a request that finds it empty
                // is rejected without waiting.
                RateLimitOptions options = context.RequestServices.GetRequiredService<IOptions<RateLimitOptions>>().Value;
                return RateLimitPartition.GetTokenBucketLimiter(
                    ClientAddress.Key(context.Connection.RemoteIpAddress),
                    _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = options.Burst,
                        TokensPerPeriod = options.PermitsPerSecond,
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    });
            });
            limiter.OnRejected = async (rejected, cancellationToken) =>
            {
                // One second matches the replenishment period. The header has to be set before the
                // body is written, since headers can't change once the response has started.
                rejected.HttpContext.Response.Headers.RetryAfter = "1";
                await ApiResult.Error(StatusCodes.Status429TooManyRequests, ServerErrorCodes.RateLimited, "Too many requests from this address.")
                    .WriteAsync(rejected.HttpContext.Response).ConfigureAwait(false);
            };
        });
    }

    public static void UsePipeline(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // A fault of our own answers JSON too; its details stay in the log.
        app.UseExceptionHandler(failed => failed.Run(context =>
            ApiResult.Error(StatusCodes.Status500InternalServerError, ServerErrorCodes.ServerError, "Unexpected server fault.").WriteAsync(context.Response)));
        // Has to come before the rate limiter, which picks the bucket by RemoteIpAddress:
        // otherwise all clients behind a proxy would share the proxy's bucket. Without proxies the
        // middleware must stay out, because it takes two empty lists as "check no sender" and
        // would believe the header from anyone.
        if (!app.Services.GetRequiredService<KnownProxies>().IsEmpty)
        {
            app.UseForwardedHeaders();
        }
        // The limiter is global, so health checks draw on the caller's bucket as well.
        app.UseRateLimiter();
        app.MapHealthChecks("/healthz", new Microsoft.AspNetCore.Diagnostics.HealthChecks.HealthCheckOptions { ResponseWriter = HealthWriter.WriteAsync });
        ServletEndpoint.Map(app);
    }
}
