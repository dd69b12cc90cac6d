namespace FruitRails.Desktop.Tests.Support;

/// <summary>A game server that is not there: every request fails at once, so the game plays offline.</summary>
internal sealed class OfflineServer : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException("offline"));
}
