using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace FruitRails.Engine.Net;

/// <summary>
/// HTTP requests over one <see cref="HttpClient"/>: they run in the background and complete on the main thread
/// (through <see cref="Runtime.Post"/>), so a routine that yields one resumes there. Disposing the runtime cancels
/// what is pending.
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>Default largest answer taken in: 4 MiB.</summary>
    public const long DefaultMaxResponseBytes = 4 * 1024 * 1024;

    private readonly Runtime _runtime;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();
    private TimeSpan _timeout = TimeSpan.FromSeconds(10);

    internal HttpService(Runtime runtime, HttpMessageHandler? handler)
    {
        _runtime = runtime;
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.Timeout = System.Threading.Timeout.InfiniteTimeSpan; // each request has its own, see Timeout
    }

    /// <summary>How long a request may take, answer included, before it fails (taken when it starts).</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A time-out must be positive or infinite.");
            }
            _timeout = value;
        }
    }

    /// <summary>Larger answers fail with a <see cref="WebRequestResult.DataProcessingError"/>.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public WebRequest Get(string url) => Send(HttpMethod.Get, url, null, null);

    /// <summary>POSTs <paramref name="body"/> as UTF-8 bytes (no byte-order mark) with the given headers.</summary>
    public WebRequest Post(string url, string body, IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(body), headers);
    }

    /// <summary>POSTs as <see cref="Post(string, string, IReadOnlyDictionary{string, string}?)"/> with a time-out of its own.</summary>
    public WebRequest Post(string url, string body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(body), headers, timeout);
    }

    public WebRequest Send(HttpMethod method, string url, byte[]? body, IReadOnlyDictionary<string, string>? headers) =>
        Send(method, url, body, headers, Timeout);

    /// <summary>Sends a request that may take <paramref name="timeout"/> instead of <see cref="Timeout"/>.</summary>
    public WebRequest Send(HttpMethod method, string url, byte[]? body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(url);
        if (timeout <= TimeSpan.Zero && timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A time-out must be positive or infinite.");
        }
        var request = new WebRequest(method.Method, url);
        long limit = MaxResponseBytes;
        if (_shutdown.IsCancellationRequested)
        {
            request.Complete(WebRequestResult.ConnectionError, 0, "Request aborted", [], string.Empty, null);
            return request;
        }
        _ = Task.Run(() => RunAsync(request, method, body, headers, timeout, limit));
        return request;
    }

    /// <summary>Cancels pending requests (they complete as aborted if a frame still runs) and closes the client.</summary>
    public void Dispose()
    {
        // the token source stays undisposed: requests still starting on other threads read it
        _shutdown.Cancel();
        _client.Dispose();
    }

    private async Task RunAsync(WebRequest request, HttpMethod method, byte[]? body,
        IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, long limit)
    {
        WebRequestResult result;
        long status = 0;
        string? error;
        byte[] data = [];
        string text = string.Empty;
        Dictionary<string, string>? responseHeaders = null;
        using var timer = new CancellationTokenSource(timeout);
        CancellationTokenSource linked;
        try
        {
            linked = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token, request.AbortToken, timer.Token);
        }
        catch (ObjectDisposedException)
        {
            return; // the runtime went away before the request started
        }
        using (linked)
        {
            try
            {
                using HttpRequestMessage message = Build(request.Url, method, body, headers);
                using HttpResponseMessage response = await _client
                    .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                status = (long)response.StatusCode;
                responseHeaders = Headers(response);
                (data, bool tooLarge) = await ReadAsync(response.Content, limit, linked.Token).ConfigureAwait(false);
                if (tooLarge)
                {
                    result = WebRequestResult.DataProcessingError;
                    error = $"Response larger than {limit} bytes";
                    data = [];
                }
                else
                {
                    text = Decode(data, response.Content.Headers.ContentType);
                    bool ok = response.IsSuccessStatusCode;
                    result = ok ? WebRequestResult.Success : WebRequestResult.ProtocolError;
                    error = ok ? null : $"HTTP/{response.Version} {status} {response.ReasonPhrase ?? ((HttpStatusCode)status).ToString()}";
                }
            }
            catch (OperationCanceledException)
            {
                result = WebRequestResult.ConnectionError;
                error = timer.IsCancellationRequested && !_shutdown.IsCancellationRequested && !request.AbortToken.IsCancellationRequested
                    ? "Request timeout"
                    : "Request aborted";
            }
            catch (ObjectDisposedException)
            {
                result = WebRequestResult.ConnectionError;
                error = "Request aborted";
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // a bad address, a refused connection, a broken stream: the request fails, the game goes on
                result = WebRequestResult.ConnectionError;
                error = ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message;
            }
        }
        _runtime.Post(() => request.Complete(result, status, error, data, text, responseHeaders));
    }

    private static HttpRequestMessage Build(string url, HttpMethod method, byte[]? body, IReadOnlyDictionary<string, string>? headers)
    {
        var message = new HttpRequestMessage(method, new Uri(url, UriKind.Absolute));
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
        }
        foreach ((string name, string value) in headers ?? new Dictionary<string, string>())
        {
            // content headers (Content-Type…) belong to the body; the rest to the request
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private static async Task<(byte[] Data, bool TooLarge)> ReadAsync(HttpContent content, long limit, CancellationToken ct)
    {
        if (content.Headers.ContentLength is { } declared && declared > limit)
        {
            return ([], true);
        }
        Stream stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[16 * 1024];
            while (true)
            {
                int read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
                if (read == 0)
                {
                    return (buffer.ToArray(), false);
                }
                if (buffer.Length + read > limit)
                {
                    return ([], true);
                }
                buffer.Write(chunk, 0, read);
            }
        }
    }

    private static Dictionary<string, string> Headers(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> h in response.Headers.Concat(response.Content.Headers))
        {
            headers[h.Key] = string.Join(", ", h.Value);
        }
        return headers;
    }

    private static string Decode(byte[] data, MediaTypeHeaderValue? type)
    {
        Encoding encoding = Encoding.UTF8;
        if (type?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // an unknown charset reads as UTF-8
            }
        }
        return encoding.GetString(data);
    }
}
