using System;
using System.Collections.Generic;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Engine.Threading;

namespace Dwellara.Engine.Web;

/// <summary>
/// The desktop transport over one shared <see cref="HttpClient"/>. Requests run on the thread pool; their outcomes
/// go through the main-thread queue, so operations finish at step 3.
/// </summary>
public sealed class HttpClientWebTransport : IWebTransport
{
    public const string TimeoutError = "Request timeout";

    // One client for the process, so connections are pooled; time-outs are per request.
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    private readonly MainThreadQueue _queue;
    private readonly HttpClient _client;
    private int _inFlight;

    public HttpClientWebTransport(MainThreadQueue queue) : this(queue, SharedClient.Value)
    {
    }

    /// <summary>Uses the given client; its own <see cref="HttpClient.Timeout"/> still applies on top of each request's.</summary>
    public HttpClientWebTransport(MainThreadQueue queue, HttpClient client)
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _client = client ?? throw new ArgumentNullException(nameof(client));
    }

    /// <summary>
    /// One GET of <paramref name="address"/> on the shared client, its answer dropped: the client's request path is
    /// compiled and a connection to that server pooled before the first real request. Never throws; a failure only
    /// leaves the first request as slow as it would have been. True when the server answered with a success.
    /// </summary>
    public static async Task<bool> WarmUpAsync(Uri address, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(address);
        try
        {
            using var limit = new CancellationTokenSource(timeout);
            using var response = await SharedClient.Value.GetAsync(address, HttpCompletionOption.ResponseContentRead, limit.Token)
                .ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Requests sent whose outcome has not been posted yet; safe from any thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public WebOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> orderedFields, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(orderedFields);
        var body = Encoding.UTF8.GetBytes(WebForm.Encode(orderedFields));
        return Send(HttpMethod.Post, url, body, timeout);
    }

    public WebOperation GetText(string url, TimeSpan? timeout = null) => Send(HttpMethod.Get, url, null, timeout);

    public WebOperation GetBytes(string url, TimeSpan? timeout = null) => Send(HttpMethod.Get, url, null, timeout);

    private WebOperation Send(HttpMethod method, string url, byte[]? body, TimeSpan? timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (timeout is { } limit && limit <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A time-out is longer than zero.");
        var operation = new WebOperation(method.Method, url, _queue);
        var abort = new CancellationTokenSource();
        operation.SetAbortHandler(abort.Cancel);
        Interlocked.Increment(ref _inFlight);
        // Off the engine's synchronization context, so no continuation of the request runs on the main thread.
        _ = Task.Run(async () =>
        {
            try
            {
                await RunAsync(operation, method, url, body, timeout, abort.Token).ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
        return operation;
    }

    private async Task RunAsync(WebOperation operation, HttpMethod method, string url, byte[]? body, TimeSpan? timeout,
        CancellationToken abort)
    {
        using var timer = timeout is { } limit ? new CancellationTokenSource(limit) : null;
        using var linked = timer is null
            ? CancellationTokenSource.CreateLinkedTokenSource(abort)
            : CancellationTokenSource.CreateLinkedTokenSource(abort, timer.Token);
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (body is not null)
            {
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue(WebForm.ContentType);
            }
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                .ConfigureAwait(false);
            var content = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            var status = (long)response.StatusCode;
            if (response.IsSuccessStatusCode)
                operation.PostOutcome(WebResult.Success, status, null, content);
            else
                operation.PostOutcome(WebResult.ProtocolError, status, $"HTTP/1.1 {status} {response.ReasonPhrase}", content);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            operation.PostOutcome(WebResult.Aborted, 0, "Request aborted", null);
        }
        catch (OperationCanceledException) when (timer?.IsCancellationRequested == true)
        {
            operation.PostOutcome(WebResult.ConnectionError, 0, TimeoutError, null);
        }
        catch (Exception ex)
        {
            // No connection, a name that does not resolve, a broken transfer, a malformed address, the client's own time-out.
            operation.PostOutcome(WebResult.ConnectionError, 0, ex.Message, null);
        }
    }
}
