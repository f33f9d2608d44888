using System;
using System.Text;

namespace Dwellara.Engine.Web;

/// <summary>What the scripted transport answers to one request, and after how many frames.</summary>
public sealed class ScriptedAnswer
{
    private readonly Func<ScriptedRequest, ScriptedAnswer>? _compute;

    private ScriptedAnswer(WebResult outcome, long status, string? error, byte[] body, int frames, bool hangs,
        Func<ScriptedRequest, ScriptedAnswer>? compute)
    {
        if (frames < 1)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "An answer comes one frame after the request at the earliest.");
        Outcome = outcome;
        Status = status;
        Error = error;
        Body = body;
        Frames = frames;
        Hangs = hangs;
        _compute = compute;
    }

    public WebResult Outcome { get; }
    public long Status { get; }
    public string? Error { get; }
    public byte[] Body { get; }

    /// <summary>The answer is applied at step 3 of the Frames-th frame after the request.</summary>
    public int Frames { get; }

    /// <summary>Never answers; only a time-out or an abort ends the request.</summary>
    public bool Hangs { get; }

    /// <summary>A response with this body; a status of 400 or more makes it a <see cref="WebResult.ProtocolError"/>.</summary>
    public static ScriptedAnswer Reply(string body, long status = 200, int frames = 1)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Bytes(Encoding.UTF8.GetBytes(body), status, frames);
    }

    /// <inheritdoc cref="Reply"/>
    public static ScriptedAnswer Bytes(byte[] body, long status = 200, int frames = 1)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (status is < 100 or > 599)
            throw new ArgumentOutOfRangeException(nameof(status), status, "An HTTP status is 100..599.");
        var outcome = status >= 400 ? WebResult.ProtocolError : WebResult.Success;
        var error = status >= 400 ? $"HTTP/1.1 {status}" : null;
        return new ScriptedAnswer(outcome, status, error, body, frames, false, null);
    }

    /// <summary>No response: a network failure with this error text.</summary>
    public static ScriptedAnswer Failure(string error = "Cannot connect to destination host", int frames = 1)
    {
        ArgumentNullException.ThrowIfNull(error);
        return new ScriptedAnswer(WebResult.ConnectionError, 0, error, Array.Empty<byte>(), frames, false, null);
    }

    /// <summary>An answer that never comes.</summary>
    public static ScriptedAnswer Hang() => new(WebResult.InProgress, 0, null, Array.Empty<byte>(), 1, true, null);

    /// <summary>An answer made from the request when it arrives.</summary>
    public static ScriptedAnswer From(Func<ScriptedRequest, ScriptedAnswer> compute)
    {
        ArgumentNullException.ThrowIfNull(compute);
        return new ScriptedAnswer(WebResult.InProgress, 0, null, Array.Empty<byte>(), 1, false, compute);
    }

    internal ScriptedAnswer Resolve(ScriptedRequest request)
    {
        if (_compute is null)
            return this;
        var answer = _compute(request) ?? throw new InvalidOperationException($"The scripted answer for {request.Url} made nothing.");
        return answer.Resolve(request);
    }
}
