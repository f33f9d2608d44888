/*
 * Starts a byte download on the web transport and presents the running operation as a request to
 * poll. The request copies nothing from the operation: each property reads its state at that
 * moment. A caller therefore waits for isDone, then reads succeeded, bytes or error, and disposes
 * the request last.
 */
using System;
using System.Globalization;
using Dwellara.Engine.Web;

namespace Dwellara.Data.Models;

/// <summary>Image variables' downloads as plain GET requests of the web transport.</summary>
public sealed class WebVariableImageSource : IVariableImageSource
{
    private readonly IWebTransport _transport;

    public WebVariableImageSource(IWebTransport transport) => _transport = transport ?? throw new ArgumentNullException(nameof(transport));

    public IVariableImageRequest Get(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        return new Request(_transport.GetBytes(url));
    }

    private sealed class Request : IVariableImageRequest
    {
        private readonly WebOperation _operation;

        public Request(WebOperation operation) => _operation = operation;

        public bool isDone => _operation.isDone;

        public bool succeeded => _operation.result == WebResult.Success;

        /// <summary>
        /// Null while the download still runs, so a null error alone does not mean success. A 404
        /// reply reads "HTTP 404 for " and the url.
        /// </summary>
        public string? error => _operation.result switch
        {
            WebResult.Success or WebResult.InProgress => null,
            WebResult.ProtocolError => "HTTP " + _operation.responseCode.ToString(CultureInfo.InvariantCulture) + " for " + _operation.url,
            _ => (_operation.error ?? _operation.result.ToString()) + " for " + _operation.url,
        };

        public byte[]? bytes => succeeded ? _operation.bytes : null;

        public void Dispose()
        {
            if (!_operation.isDone)
                _operation.Abort();
        }
    }
}
