using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Web;

/// <summary>
/// The headless transport: answers each request by its exact URL, from a script, after a number of frames; records
/// every request in order. Answers for one URL are used in turn, and the last one keeps answering.
/// </summary>
public sealed class ScriptedWebTransport : IWebTransport
{
    private readonly EngineLoop _engine;
    private readonly Dictionary<string, Queue<ScriptedAnswer>> _routes = new(StringComparer.Ordinal);
    private readonly List<ScriptedRequest> _requests = new();
    private int _pending;

    public ScriptedWebTransport(EngineLoop engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>Every request so far, in the order they were made.</summary>
    public IReadOnlyList<ScriptedRequest> Requests => _requests;

    /// <summary>What a URL without a script gets; a network failure naming the URL unless set.</summary>
    public ScriptedAnswer? Unrouted { get; set; }

    /// <summary>Requests whose outcome has not been applied yet.</summary>
    public int PendingCount => _pending;

    /// <summary>Adds answers for the URL, after those already scripted for it.</summary>
    public ScriptedWebTransport Answer(string url, params ScriptedAnswer[] answers)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(answers);
        if (answers.Length == 0)
            throw new ArgumentException("Give at least one answer.", nameof(answers));
        if (!_routes.TryGetValue(url, out var queue))
            _routes[url] = queue = new Queue<ScriptedAnswer>();
        foreach (var answer in answers)
            queue.Enqueue(answer ?? throw new ArgumentNullException(nameof(answers)));
        return this;
    }

    /// <summary>Drops the script of every URL (recorded requests stay).</summary>
    public void ClearAnswers() => _routes.Clear();

    public WebOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> orderedFields, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(orderedFields);
        var fields = new List<KeyValuePair<string, string>>(orderedFields);
        return Make("POST", url, fields, WebForm.Encode(fields), timeout);
    }

    public WebOperation GetText(string url, TimeSpan? timeout = null) =>
        Make("GET", url, Array.Empty<KeyValuePair<string, string>>(), "", timeout);

    public WebOperation GetBytes(string url, TimeSpan? timeout = null) =>
        Make("GET", url, Array.Empty<KeyValuePair<string, string>>(), "", timeout);

    private WebOperation Make(string method, string url, IReadOnlyList<KeyValuePair<string, string>> fields, string body,
        TimeSpan? timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (timeout is { } limit && limit <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A time-out is longer than zero.");
        var operation = new WebOperation(method, url, _engine.MainThread);
        var request = new ScriptedRequest(method, url, fields, body, timeout, _engine.Time.frameCount, operation);
        _requests.Add(request);
        var answer = NextAnswer(url).Resolve(request);
        var pending = new Pending(operation, answer, timeout, _engine.Time.realtimeSinceStartupAsDouble);
        _pending++;
        _engine.MainThread.Post(() => Pump(pending));
        return operation;
    }

    private ScriptedAnswer NextAnswer(string url)
    {
        if (_routes.TryGetValue(url, out var queue) && queue.Count > 0)
            return queue.Count > 1 ? queue.Dequeue() : queue.Peek();
        return Unrouted ?? ScriptedAnswer.Failure($"No scripted answer for {url}");
    }

    // Runs at each step 3 until the request ends; the outcome is applied in the step 3 it falls due.
    private void Pump(Pending pending)
    {
        var operation = pending.Operation;
        pending.FramesLeft--;
        var answer = pending.Answer;
        var applied = operation.hasOutcome; // aborted: its own post applies it
        if (!applied && !answer.Hangs && pending.FramesLeft <= 0)
        {
            operation.ApplyOutcomeNow(answer.Outcome, answer.Status, answer.Error, answer.Body);
            applied = true;
        }
        else if (!applied && pending.Timeout is { } limit
                 && _engine.Time.realtimeSinceStartupAsDouble - pending.Started >= limit.TotalSeconds)
        {
            operation.ApplyOutcomeNow(WebResult.ConnectionError, 0, HttpClientWebTransport.TimeoutError, null);
            applied = true;
        }
        if (applied)
        {
            _pending--;
            return;
        }
        _engine.MainThread.Post(() => Pump(pending));
    }

    private sealed class Pending
    {
        public Pending(WebOperation operation, ScriptedAnswer answer, TimeSpan? timeout, double started)
        {
            Operation = operation;
            Answer = answer;
            Timeout = timeout;
            Started = started;
            FramesLeft = answer.Frames;
        }

        public WebOperation Operation { get; }
        public ScriptedAnswer Answer { get; }
        public TimeSpan? Timeout { get; }
        public double Started { get; }
        public int FramesLeft { get; set; }
    }
}
