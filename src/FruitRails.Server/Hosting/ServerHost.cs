using System.Threading.RateLimiting;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Api;
using FruitRails.Server.Configuration;
using FruitRails.Server.Identity;
using FruitRails.Server.Storage;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Hosting;

/// <summary>Builds the game server: settings, store, identity, rate limiting, health and the servlet endpoint.</summary>
public static class ServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static WebApplication Build(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey])
            && string.IsNullOrEmpty(builder.Configuration["http_ports"])
            && string.IsNullOrEmpty(builder.Configuration["https_ports"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = RequestReader.MaxBodyBytes;
        });
        AddServices(builder.Services, builder.Configuration);

        WebApplication app = builder.Build();
        UsePipeline(app);
        return app;
    }

    public static void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.TryAddSingleton(TimeProvider.System);
        services.AddOptions<StorageOptions>().Bind(configuration.GetSection(StorageOptions.SectionName));
        services.AddOptions<CipherOptions>().Bind(configuration.GetSection(CipherOptions.SectionName))
            .Validate(o => CipherOptions.IsValidKey(o.Key), CipherOptions.InvalidKeyMessage)
            .Validate(o => string.IsNullOrEmpty(o.PreviousKey) || CipherOptions.IsValidKey(o.PreviousKey), CipherOptions.InvalidPreviousKeyMessage).ValidateOnStart();
        services.AddOptions<RateLimitOptions>().Bind(configuration.GetSection(RateLimitOptions.SectionName))
            .Validate(o => o.IsValid(), "RateLimit:PermitsPerSecond and RateLimit:Burst must be at least 1.").ValidateOnStart();
        services.AddOptions<LockoutOptions>().Bind(configuration.GetSection(LockoutOptions.SectionName))
            .Validate(o => o.IsValid(), "Lockout settings must be positive.").ValidateOnStart();
        services.AddOptions<FetchUrlOptions>().Bind(configuration.GetSection(FetchUrlOptions.SectionName));

        services.AddSingleton(sp => StoreFactory.Create(
            sp.GetRequiredService<IOptions<StorageOptions>>().Value, sp.GetRequiredService<TimeProvider>(), sp.GetService<ILoggerFactory>()));
        services.AddHostedService<StoreStartup>();
        services.AddSingleton<CipherKey>();
        services.AddSingleton<FailureThrottle>();
        services.AddSingleton<IdentityGuard>();
        services.AddSingleton<GameFunctions>();
        services.AddSingleton<ServletEndpoint>();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");

        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                RateLimitOptions options = context.RequestServices.GetRequiredService<IOptions<RateLimitOptions>>().Value;
                return RateLimitPartition.GetTokenBucketLimiter(
                    context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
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
        app.UseRateLimiter();
        app.MapHealthChecks("/healthz");
        ServletEndpoint.Map(app);
    }
}
