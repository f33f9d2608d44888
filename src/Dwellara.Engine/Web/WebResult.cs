namespace Dwellara.Engine.Web;

/// <summary>How a web operation ended.</summary>
public enum WebResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,

    /// <summary>A response with a success status (2xx) arrived.</summary>
    Success,

    /// <summary>No response: no connection, name not resolved, the transfer broke off, or the request timed out.</summary>
    ConnectionError,

    /// <summary>A response with an error status (4xx, 5xx) arrived; its body is in <see cref="WebOperation.text"/>.</summary>
    ProtocolError,

    /// <summary>The operation was aborted before it finished.</summary>
    Aborted,
}
