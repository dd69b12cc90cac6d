/*
 * Hosts a small web server inside the test process, with one route for each kind of answer the
 * client must cope with. xUnit awaits the start before the tests of the class and the stop after
 * them, so they share one server and its address. Two completion sources let a test wait for a
 * hanging request to arrive and to be given up, without guessing at delays.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace FruitRails.Engine.Tests.Net;

/// <summary>An in-process Kestrel on 127.0.0.1 with the answers the HTTP tests ask for.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    /// <summary>
    /// Set once the server has started; while it is null, disposal has nothing to stop.
    /// </summary>
    private WebApplication? _app;

    /// <summary>
    /// Empty until the server has started, as the port is not known earlier.
    /// </summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Completes when a request to /hang has arrived.</summary>
    public TaskCompletionSource HangStarted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the client of a /hang request gave it up.</summary>
    public TaskCompletionSource HangAborted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task InitializeAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        // Port 0 asks the system for a free port, so parallel runs do not collide.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        WebApplication app = builder.Build();
        app.MapGet("/hello", (HttpContext ctx) =>
        {
            ctx.Response.Headers["X-Server"] = "fruit";
            return Results.Text("hi there", "text/plain; charset=utf-8");
        });
        app.MapGet("/fail", () => Results.Text("broken", statusCode: 500));
        app.MapGet("/created", () => Results.Text("made", statusCode: 201));
        // Twice the test's limit of 1024 bytes, with the length known in advance.
        app.MapGet("/big", () => Results.Bytes(new byte[2048], "application/octet-stream"));
        app.MapGet("/stream", async (HttpContext ctx) =>
        {
            // no Content-Length: the limit must hold while reading
            for (int i = 0; i < 4; i++)
            {
                // Each 600-byte piece is flushed on its own; the second brings the total to 1200
                // and passes the limit of 1024 midway.
                await ctx.Response.Body.WriteAsync(new byte[600]);
                await ctx.Response.Body.FlushAsync();
            }
        });
        app.MapGet("/slow", async (CancellationToken ct) =>
        {
            // The token fires when the client disconnects, so a timed-out request does not hold
            // the server for the full 30 s.
            await Task.Delay(TimeSpan.FromSeconds(30), ct);
            return "late";
        });
        app.MapGet("/hang", async (CancellationToken ct) =>
        {
            // The sources complete once for the life of the fixture. A second request here does
            // not throw, but a second test waiting on them would find them already completed.
            HangStarted.TrySetResult();
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(30), ct);
            }
            catch (OperationCanceledException)
            {
                // Reached only when the client gives up before the delay ends.
                HangAborted.TrySetResult();
            }
            return "late";
        });
        app.MapPost("/echo", async (HttpRequest req) =>
        {
            using var reader = new StreamReader(req.Body);
            string body = await reader.ReadToEndAsync();
            return Results.Text($"{req.Method}|{req.ContentType}|{req.Headers["X-Token"]}|{body}");
        });
        await app.StartAsync();
        // Read after the start, when the address holds the real port in place of 0.
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        _app = app;
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }
}
