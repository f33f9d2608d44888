using System;
using System.Diagnostics;
using System.Threading;
using Dwellara.Engine.Raylib;

namespace Dwellara.Desktop.Scripting;

/// <summary>
/// A window script as the frame sink of a headless run: each frame the script's step injects its input or checks the
/// screen before the engine steps. The frames run on game time; only replies to requests already sent are waited for
/// in real time, before the next frame, so that each reply lands in the frame after it came. Screenshots need the
/// window: a screenshot step fails here.
/// </summary>
public sealed class HeadlessScriptSink : IFrameSink
{
    /// <summary>How long one frame waits for the replies in flight before it runs without them.</summary>
    public static readonly TimeSpan DefaultReplyPatience = TimeSpan.FromSeconds(10);

    private readonly ScriptRunner _script;
    private readonly Func<int> _requestsInFlight;
    private readonly TimeSpan _replyPatience;

    /// <param name="requestsInFlight">Requests sent whose outcome has not come yet.</param>
    public HeadlessScriptSink(ScriptRunner script, Func<int> requestsInFlight, TimeSpan? replyPatience = null)
    {
        _script = script ?? throw new ArgumentNullException(nameof(script));
        _requestsInFlight = requestsInFlight ?? throw new ArgumentNullException(nameof(requestsInFlight));
        _replyPatience = replyPatience ?? DefaultReplyPatience;
    }

    /// <summary>Real time spent waiting for replies, over the run.</summary>
    public TimeSpan WaitedForReplies { get; private set; }

    public bool Paces => false;

    public bool BeforeStep()
    {
        if (_requestsInFlight() > 0)
        {
            var waited = Stopwatch.StartNew();
            while (_requestsInFlight() > 0 && waited.Elapsed < _replyPatience)
                Thread.Sleep(1);
            WaitedForReplies += waited.Elapsed;
        }
        _script.BeforeStep();
        if (_script.TakeResizeRequest() is { } size)
            _script.ResizeScreen(size);
        return true;
    }

    public bool AfterStep()
    {
        if (_script.TakeScreenshotRequest() is { } path)
            _script.ScreenshotDone(path, false, "a screenshot needs the window; headless runs take none");
        return !_script.IsDone;
    }
}
