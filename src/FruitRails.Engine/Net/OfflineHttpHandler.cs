namespace FruitRails.Engine.Net;

/// <summary>
/// No network: every request fails at once as an unreachable server does. For headless runs (the level bot, the
/// benchmarks) that play with the game's own records and must not reach a server.
/// </summary>
public sealed class OfflineHttpHandler : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException("No network in this run."));
}
