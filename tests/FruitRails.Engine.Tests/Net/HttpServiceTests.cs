/*
 * Tests web requests from end to end against a server on the loopback address. Requests are sent
 * inside a routine that yields them, while the test thread steps frames until the routine resumes.
 * That shows both the outcome of a request and the thread on which game code continues. The tests
 * cover results and limits, headers and bodies, addresses that cannot be reached, and disposal
 * with a request still open.
 */
using System.Collections;
using System.Net.Sockets;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Net;
using Xunit;

namespace FruitRails.Engine.Tests.Net;

public class HttpServiceTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    /// <summary>Steps frames (real time passing between them) until the condition holds, for at most 10 s.</summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition) => host.UntilRealTime(condition, 10);

    /// <summary>Runs the request in a routine and answers it with the thread the routine resumed on.</summary>
    private static (WebRequest Request, int ResumedOn, int MainThread) Run(HeadlessHost host, Func<HttpService, WebRequest> send)
    {
        // Both locals are shared with the routine. Managed thread ids are positive, so -1 means
        // that it has not resumed yet.
        WebRequest? request = null;
        int resumedOn = -1;
        IEnumerator Routine()
        {
            request = send(host.Runtime.Http);
            yield return request;
            resumedOn = Environment.CurrentManagedThreadId;
        }
        host.Runtime.Routines.Start(Routine());
        Assert.True(StepUntil(host, () => resumedOn != -1), "the routine never resumed");
        // This thread stepped the frames, so its id is the one to expect. The request was assigned
        // before the routine could resume, so it is not null here.
        return (request!, resumedOn, Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// A body over the limit keeps its status 200 but gives no text. A timeout has status 0, since
    /// no response came.
    /// </summary>
    [Theory]
    [InlineData("/hello", 200L, WebRequestResult.Success, null, "hi there")]
    [InlineData("/created", 201L, WebRequestResult.Success, null, "made")]
    [InlineData("/fail", 500L, WebRequestResult.ProtocolError, "500 Internal Server Error", "broken")]
    [InlineData("/big", 200L, WebRequestResult.DataProcessingError, "larger than 1024 bytes", "")]
    [InlineData("/stream", 200L, WebRequestResult.DataProcessingError, "larger than 1024 bytes", "")]
    [InlineData("/slow", 0L, WebRequestResult.ConnectionError, "timeout", "")]
    public void A_get_completes_in_the_background_and_resumes_its_routine_on_the_main_thread(
        string path, long status, WebRequestResult result, string? error, string text)
    {
        using var host = new HeadlessHost();
        host.Runtime.Http.MaxResponseBytes = 1024;
        // Only /slow gets a short limit, far below the server's 30 s wait; the other paths have
        // time to spare on a busy machine.
        host.Runtime.Http.Timeout = path == "/slow" ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(10);

        (WebRequest request, int resumedOn, int mainThread) = Run(host, http => http.Get(server.BaseUrl + path));

        Assert.Equal(mainThread, resumedOn);
        Assert.True(request.IsDone);
        Assert.Equal((status, result, text), (request.StatusCode, request.Result, request.Text));
        if (error is null)
        {
            Assert.Null(request.Error);
        }
        else
        {
            Assert.Contains(error, request.Error, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void A_post_sends_its_raw_body_and_headers_and_answers_the_response_headers()
    {
        using var host = new HeadlessHost();
        var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json", ["X-Token"] = "t0k" };

        (WebRequest post, _, _) = Run(host, http => http.Post(server.BaseUrl + "/echo", "{\"name\":\"果\"}", headers));
        (WebRequest get, _, _) = Run(host, http => http.Get(server.BaseUrl + "/hello"));

        // The content type must arrive exactly as given, with no charset added, and the Chinese
        // character shows that the body travels as UTF-8.
        Assert.Equal("POST|application/json|t0k|{\"name\":\"果\"}", post.Text);
        // The server sends this header as X-Server; finding it in lower case shows that the lookup
        // ignores case.
        Assert.Equal("fruit", get.ResponseHeaders["x-server"]);
        Assert.StartsWith("text/plain", get.ResponseHeaders["Content-Type"], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    public void An_unreachable_or_malformed_address_fails_with_a_connection_error_and_no_status(string target)
    {
        using var host = new HeadlessHost();
        string url = target == "refused" ? $"http://127.0.0.1:{ClosedPort()}/x" : target;

        (WebRequest request, _, _) = Run(host, http => http.Get(url));

        // Even a malformed address is reported through the request, so the routine resumes as
        // usual instead of meeting an exception.
        Assert.Equal((WebRequestResult.ConnectionError, 0L), (request.Result, request.StatusCode));
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public async Task Disposing_the_runtime_cancels_a_pending_request()
    {
        // Disposed by hand because disposal is the step under test.
        var host = new HeadlessHost();
        WebRequest hang = host.Runtime.Http.Get(server.BaseUrl + "/hang");
        // The request must have reached the server first, otherwise there would be no open
        // connection whose end the server could notice.
        await server.HangStarted.Task.WaitAsync(TimeSpan.FromSeconds(10));

        host.Dispose();

        await server.HangAborted.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(hang.IsDone); // no frame runs after the runtime is gone
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free port; once the listener stops, nothing answers
        // there and a connection is refused.
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
