namespace FruitRails.Server.Api;

/// <summary>A request the server answers with an error: the HTTP status and the JSON <c>errCode</c> and <c>msg</c>.</summary>
public sealed class ApiException : Exception
{
    public ApiException()
        : this(StatusCodes.Status400BadRequest, Protocol.Messages.ServerErrorCodes.BadRequest, "Bad request.")
    {
    }

    public ApiException(string message)
        : this(StatusCodes.Status400BadRequest, Protocol.Messages.ServerErrorCodes.BadRequest, message)
    {
    }

    public ApiException(string message, Exception innerException)
        : base(message, innerException)
    {
        Status = StatusCodes.Status400BadRequest;
        ErrCode = Protocol.Messages.ServerErrorCodes.BadRequest;
    }

    public ApiException(int status, int errCode, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Status = status;
        ErrCode = errCode;
    }

    public int Status { get; }

    public int ErrCode { get; }

    /// <summary>Seconds for a Retry-After header, when the refusal is temporary.</summary>
    public int? RetryAfterSeconds { get; init; }
}
