/*
 * Answers GET and POST on one servlet path, choosing the function by the query's api value. A POST
 * is checked by name first, then its body is read under that function's limit and handed to
 * GameFunctions with the caller's identity. Refusals travel as ApiException and store faults as
 * StoreUnavailableException; PostAsync turns both into an ApiResult, so success and failure share
 * one write at the end. The fields are set once, and request state stays in locals.
 */
using FruitRails.Protocol.Messages;
using FruitRails.Server.Storage;

namespace FruitRails.Server.Api;

/// <summary>The one servlet address: the function named by "?api=", an enciphered JSON body, a plain JSON answer.</summary>
public sealed partial class ServletEndpoint
{
    private readonly GameFunctions _functions;
    private readonly ILogger<ServletEndpoint> _logger;

    public ServletEndpoint(GameFunctions functions, ILogger<ServletEndpoint> logger)
    {
        _functions = functions;
        _logger = logger;
    }

    public static void Map(IEndpointRouteBuilder endpoints)
    {
        // The endpoint is a handler parameter, so it must be registered as a service for the
        // framework to supply it.
        endpoints.MapPost(ServerFunctions.ServletPath, (HttpContext context, ServletEndpoint endpoint) => endpoint.PostAsync(context));
        endpoints.MapGet(ServerFunctions.ServletPath, (HttpContext context, ServletEndpoint endpoint) => endpoint.GetAsync(context));
    }

    public Task GetAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        string? api = SingleApi(context);
        ApiResult result = api == ServerFunctions.FUNC_NETWORK_TEST
            ? new ApiResult(StatusCodes.Status200OK, """{"errCode":0,"msg":"ok"}""")
            : GameFunctions.IsPostFunction(api)
                ? ApiResult.Error(StatusCodes.Status405MethodNotAllowed, ServerErrorCodes.UnknownFunction, "This function is called with POST.")
                : ApiResult.Error(StatusCodes.Status400BadRequest, ServerErrorCodes.UnknownFunction, "The query names no function of this server.");
        return result.WriteAsync(context.Response);
    }

    public async Task PostAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        string? api = SingleApi(context);
        CancellationToken aborted = context.RequestAborted;
        ApiResult result;
        try
        {
            // Refused before the body is read, so an unknown name costs no buffer; the throw lands
            // in the catch below and is logged like other refusals.
            if (!GameFunctions.IsPostFunction(api))
            {
                throw api == ServerFunctions.FUNC_NETWORK_TEST
                    ? new ApiException(StatusCodes.Status405MethodNotAllowed, ServerErrorCodes.UnknownFunction, "networkTest is called with GET.")
                    : GameFunctions.UnknownFunction();
            }
            Task<ApiResult> answering;
            using (RequestBody body = await RequestReader.ReadBodyAsync(context.Request, RequestReader.LimitFor(api), aborted).ConfigureAwait(false))
            {
                // A span cannot live across an await, so InvokeAsync must finish with the body
                // before it returns its task. Awaiting outside the using lets the pooled buffer go
                // back, cleared, while the answer is still being worked out.
                answering = _functions.InvokeAsync(api!, body.Span, RequestIdentity.From(context), aborted);
            }
            result = await answering.ConfigureAwait(false);
            LogHandled(api!, result.Status);
        }
        catch (ApiException e)
        {
            // The api value is still raw client text here, hence the escape; e.Message goes to
            // both the log and the client.
            LogRefused(LogText.Escape(api), e.Status, e.ErrCode, e.Message);
            if (e.RetryAfterSeconds is int seconds)
            {
                context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (e.Status == StatusCodes.Status401Unauthorized)
            {
                context.Response.Headers.WWWAuthenticate = "Bearer";
            }
            result = ApiResult.Error(e.Status, e.ErrCode, e.Message);
        }
        catch (StoreUnavailableException e)
        {
            LogStoreFault(e, LogText.Escape(api));
            result = ApiResult.Error(StatusCodes.Status503ServiceUnavailable, ServerErrorCodes.StoreUnavailable, "The store is unavailable; nothing was changed or read.");
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            // The client has gone, so nothing is written; a cancellation from another cause is not
            // caught here.
            return;
        }
        // Status and headers can't be changed once the response has started.
        if (context.Response.HasStarted)
        {
            return;
        }
        await result.WriteAsync(context.Response).ConfigureAwait(false);
    }

    private static string? SingleApi(HttpContext context)
    {
        var values = context.Request.Query["api"];
        // A repeated parameter, as in ?api=a&api=b, counts as none: null, just like a missing one.
        return values.Count == 1 ? values[0] : null;
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "{Function} answered {Status}")]
    private partial void LogHandled(string function, int status);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Function} refused with {Status}, errCode {ErrCode}: {Reason}")]
    private partial void LogRefused(string function, int status, int errCode, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Function} failed: the store is unavailable")]
    private partial void LogStoreFault(Exception error, string function);
}
