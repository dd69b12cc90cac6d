using FruitRails.Engine.Routines;
using FruitRails.Engine.Time;

namespace FruitRails.Engine.Net;

/// <summary>
/// One HTTP request carried out in the background. A routine yields it and resumes on the main thread in the first
/// frame after it completed; every result member is set on the main thread.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();
    private readonly CancellationTokenSource _abort = new();

    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public long StatusCode { get; private set; }

    /// <summary>Why it failed (no answer, a status outside 2xx, an answer too large); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's body as text (UTF-8 unless it names another charset); empty when none came.</summary>
    public string Text { get; private set; } = string.Empty;

    public ReadOnlyMemory<byte> Data { get; private set; }

    /// <summary>The answer's headers (content headers included), names case-insensitive.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    /// <summary>Raised on the main thread when it completes.</summary>
    public event Action<WebRequest>? Completed;

    internal CancellationToken AbortToken => _abort.Token;

    /// <summary>Gives up on it: it completes with a connection error.</summary>
    public void Abort()
    {
        if (!IsDone)
        {
            _abort.Cancel();
        }
    }

    bool IYieldInstruction.KeepWaiting(GameTime time) => !IsDone;

    internal void Complete(WebRequestResult result, long status, string? error, byte[] data, string text,
        IReadOnlyDictionary<string, string>? headers)
    {
        Result = result;
        StatusCode = status;
        Error = error;
        Data = data;
        Text = text;
        ResponseHeaders = headers ?? NoHeaders;
        IsDone = true;
        Completed?.Invoke(this);
    }

    public override string ToString() => $"{Method} {Url}: {(IsDone ? $"{Result} {StatusCode}" : "pending")}";
}
