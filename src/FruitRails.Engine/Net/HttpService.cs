namespace FruitRails.Engine.Net;

/// <summary>HTTP requests that complete in the background and resume routines on the main thread. (Being filled in.)</summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;

    internal HttpService(Runtime runtime, HttpMessageHandler? handler)
    {
        _ = runtime;
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
    }

    public void Dispose() => _client.Dispose();
}
