using FruitRails.Engine.Net;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Protocol.Messages;

namespace FruitRails.Game.Net;

public sealed partial class HqNetworkTool
{
    /// <summary>Head-room over the request time-out before a blocked caller stops waiting for a runtime that no longer steps.</summary>
    private static readonly TimeSpan SyncMargin = TimeSpan.FromSeconds(5);

    /// <summary>
    /// A blocking POST for threads other than the main one: the request is sent and its answer read on the main thread
    /// while the calling thread waits. Returns the address of a fetch-address answer (flag <see cref="OperationFlag.POST_FETCH_URL"/>,
    /// status 200), otherwise null; no handler or listener is called.
    /// </summary>
    /// <exception cref="InvalidOperationException">On the main thread, where the answer could never be handled while it waits.</exception>
    public string? PostRequestSync(OperationFlag operationFlag, string url, string jsonBody, networkListener? listener)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(jsonBody);
        _ = listener;
        Engine.Runtime runtime = Runtime;
        if (runtime.IsMainThread)
        {
            throw new InvalidOperationException(
                "PostRequestSync waits for an answer that is handled on the main thread, so on the main thread it would never return: "
                + "call it from another thread, or yield PostRequest from a routine.");
        }
        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        TimeSpan timeout = runtime.Http.Timeout;
        runtime.Post(() =>
        {
            WebRequest request = runtime.Http.Post(url, jsonBody, HeadersFor(url, null, withBody: true), timeout);
            request.Completed += done => answer.TrySetResult(SyncAnswer(operationFlag, done));
        });
        TimeSpan bound = timeout == Timeout.InfiniteTimeSpan ? Timeout.InfiniteTimeSpan : timeout + SyncMargin;
        return OffMainThreadWait.Within(answer.Task, bound);
    }

    /// <summary>The <c>url</c> of a fetch-address answer, or null when the text is not one.</summary>
    public static string? FetchedUrl(string content) => TryRead(content, out FetchUrlResp? resp) ? resp.url : null;

    private static string? SyncAnswer(OperationFlag operationFlag, WebRequest request)
    {
        if (request.Result != WebRequestResult.Success)
        {
            HqToolLog.Log("post Fail, error is:  " + request.Error);
            return null;
        }
        HqToolLog.Log("post OK, Response: " + Redacted(request.Text));
        return operationFlag == OperationFlag.POST_FETCH_URL && request.StatusCode == 200 ? FetchedUrl(request.Text) : null;
    }
}
