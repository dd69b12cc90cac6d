using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Web;

namespace FruitRails.Game.Tests.Net;

/// <summary>
/// The game's side of the connection to the server: records every request exactly as sent, and can answer a
/// function in the server's place (a status the server never gives, an unreadable body, a lost connection).
/// </summary>
public sealed class Wire(HttpMessageHandler server) : DelegatingHandler(server)
{
    private readonly ConcurrentQueue<Sent> _sent = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Func<HttpResponseMessage>>> _answers = new();

    /// <summary>One request: method, address, the function named in the query, body text, Authorization and Content-Type headers.</summary>
    public sealed record Sent(string Method, string Url, string? Api, string Body, string? Authorization, string? ContentType);

    private readonly ConcurrentDictionary<string, int> _lost = new();
    private int _inFlight;

    public IReadOnlyList<Sent> Requests => [.. _sent];

    /// <summary>While true every request fails as a refused connection does (the server is down).</summary>
    public bool Down { get; set; }

    /// <summary>Requests sent and not yet answered.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The server is up again and answers for itself: no longer down, no answers given in its place.</summary>
    public void Heal()
    {
        Down = false;
        _answers.Clear();
    }

    /// <summary>The next request for <paramref name="api"/> reaches the server, but its answer is lost on the way back.</summary>
    public void LoseAnswer(string api) => _lost.AddOrUpdate(api, 1, (_, n) => n + 1);

    public IEnumerable<Sent> To(string api) => Requests.Where(r => r.Api == api);

    /// <summary>The next <paramref name="times"/> requests for <paramref name="api"/> get this answer instead of the server's.</summary>
    public void Answer(string api, HttpStatusCode status, string body, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Queue(api, () => new HttpResponseMessage(status) { Content = new StringContent(body, new UTF8Encoding(false), "application/json") });
        }
    }

    /// <summary>The next request for <paramref name="api"/> fails as a refused connection does.</summary>
    public void Refuse(string api) => Queue(api, () => throw new HttpRequestException("Connection refused (127.0.0.1:80)"));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _inFlight);
        try
        {
            return await Deliver(request, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task<HttpResponseMessage> Deliver(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        string? api = HttpUtility.ParseQueryString(request.RequestUri!.Query)["api"];
        string? authorization = request.Headers.Authorization?.ToString();
        _sent.Enqueue(new Sent(request.Method.Method, request.RequestUri.ToString(), api, body, authorization, request.Content?.Headers.ContentType?.ToString()));
        if (Down)
        {
            throw new HttpRequestException("Connection refused (server down)");
        }
        if (api is not null && _answers.TryGetValue(api, out var queue) && queue.TryDequeue(out var answer))
        {
            return answer();
        }
        HttpResponseMessage response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (api is not null && _lost.TryGetValue(api, out int lost) && lost > 0 && _lost.TryUpdate(api, lost - 1, lost))
        {
            response.Dispose();
            throw new HttpRequestException("Connection reset (the answer was lost)");
        }
        return response;
    }

    private void Queue(string api, Func<HttpResponseMessage> answer) => _answers.GetOrAdd(api, _ => new()).Enqueue(answer);
}
