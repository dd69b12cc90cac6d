namespace FruitRails.Engine.Net;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    InProgress,

    /// <summary>An answer with a 2xx status.</summary>
    Success,

    /// <summary>No answer: the host could not be reached, the connection broke, the request timed out or was aborted.</summary>
    ConnectionError,

    /// <summary>An answer with a status outside 2xx.</summary>
    ProtocolError,

    /// <summary>An answer that could not be taken in (larger than the limit, unreadable).</summary>
    DataProcessingError,
}
