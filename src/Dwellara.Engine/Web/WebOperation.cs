using System;
using System.Text;
using System.Threading;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Threading;

namespace Dwellara.Engine.Web;

/// <summary>
/// One HTTP request. Yield it from a routine to wait for it. Its outcome is applied on the main thread at step 3 of
/// the frame after the transport reported it; until then <see cref="isDone"/> is false and nothing else changes.
/// </summary>
public sealed class WebOperation : AsyncOperation
{
    private readonly MainThreadQueue _queue;
    private Action? _abortHandler;
    private int _outcomePosted;
    private byte[] _bytes = Array.Empty<byte>();
    private string? _text;

    /// <summary>Made by a transport; <paramref name="queue"/> is the engine's main-thread queue.</summary>
    public WebOperation(string method, string url, MainThreadQueue queue)
    {
        this.method = method ?? throw new ArgumentNullException(nameof(method));
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
    }

    public string method { get; }

    public string url { get; }

    public WebResult result { get; private set; } = WebResult.InProgress;

    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong (a network error text, or the status line of an error response); null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The body as UTF-8 text, whatever the status; empty when there was none.</summary>
    public string text => _text ??= Encoding.UTF8.GetString(_bytes);

    /// <summary>The body; empty when there was none.</summary>
    public byte[] bytes => _bytes;

    /// <summary>True once the transport reported an outcome (it may not be applied yet).</summary>
    public bool hasOutcome => Volatile.Read(ref _outcomePosted) != 0;

    /// <summary>Ends the request as <see cref="WebResult.Aborted"/> at the next step 3; nothing once an outcome is in.</summary>
    public void Abort()
    {
        var handler = Interlocked.Exchange(ref _abortHandler, null);
        if (PostOutcome(WebResult.Aborted, 0, "Request aborted", null))
            handler?.Invoke();
    }

    /// <summary>What the transport runs on <see cref="Abort"/> (for example cancelling the HTTP request).</summary>
    public void SetAbortHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Volatile.Write(ref _abortHandler, handler);
    }

    /// <summary>
    /// Reports the outcome from any thread. The first report wins; it is applied, and <see cref="isDone"/> turns true,
    /// at the next step 3. Returns false when an outcome was already reported.
    /// </summary>
    public bool PostOutcome(WebResult outcome, long status, string? errorText, byte[]? body)
    {
        if (outcome == WebResult.InProgress)
            throw new ArgumentOutOfRangeException(nameof(outcome), outcome, "An outcome is a finished result.");
        if (Interlocked.Exchange(ref _outcomePosted, 1) != 0)
            return false;
        Volatile.Write(ref _abortHandler, null);
        _queue.Post(() => Apply(outcome, status, errorText, body));
        return true;
    }

    /// <summary>Applies the outcome at once; only for a transport that runs inside step 3 on the main thread.</summary>
    internal bool ApplyOutcomeNow(WebResult outcome, long status, string? errorText, byte[]? body)
    {
        if (Interlocked.Exchange(ref _outcomePosted, 1) != 0)
            return false;
        Volatile.Write(ref _abortHandler, null);
        Apply(outcome, status, errorText, body);
        return true;
    }

    private void Apply(WebResult outcome, long status, string? errorText, byte[]? body)
    {
        result = outcome;
        responseCode = status;
        error = errorText;
        _bytes = body ?? Array.Empty<byte>();
        _text = null;
        Complete();
    }

    public override string ToString() => $"{method} {url} ({result})";
}
