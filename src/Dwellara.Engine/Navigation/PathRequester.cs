using System;
using System.Numerics;

namespace Dwellara.Engine.Navigation;

/// <summary>
/// One walker's path requests. Each new request supersedes the pending one, and a superseded or cancelled request
/// never completes. Results arrive on a later frame, never inside <see cref="StartPath"/>. A completed path is this
/// requester's until its next request; after that (and its callbacks) it may be reused unless claimed.
/// </summary>
public sealed class PathRequester
{
    private readonly PathService _service;
    private Path? _pending;
    // The last completed path, handed to the callbacks; reusable once a new request replaces it.
    private Path? _delivered;
    private Path? _completing;
    private bool _replacedWhileCompleting;

    public PathRequester(PathService service)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    /// <summary>Raised for every completed request of this requester, after its own callback.</summary>
    public event Action<Path>? PathCompleted;

    /// <summary>The request still waiting for its result, or null.</summary>
    public Path? PendingPath => _pending;

    public bool IsDone => _pending is null;

    /// <param name="graphMask">Bit i allows graph i of the service.</param>
    public Path StartPath(Vector3 start, Vector3 end, int graphMask = -1, Action<Path>? callback = null)
    {
        _pending?.Cancel();
        if (_completing is not null)
            _replacedWhileCompleting = true;
        else
            RetireDelivered();
        var path = _service.Enqueue(start, end, graphMask, this, callback);
        _pending = path;
        return path;
    }

    /// <summary>The pending request, if any, will never complete.</summary>
    public void CancelCurrentPathRequest()
    {
        _pending?.Cancel();
        _pending = null;
    }

    internal bool IsCurrent(Path path) => ReferenceEquals(_pending, path);

    internal void Completed(Path path)
    {
        _pending = null;
        RetireDelivered();
        _completing = path;
        _replacedWhileCompleting = false;
        try
        {
            PathService.Guarded(_service.Log, path.Callback, path);
            PathService.Guarded(_service.Log, PathCompleted, path);
        }
        finally
        {
            _completing = null;
            // A request made by the callbacks replaced this one: nobody is handed it again once they returned.
            _delivered = path;
            if (_replacedWhileCompleting)
                RetireDelivered();
        }
    }

    private void RetireDelivered()
    {
        if (_delivered is not { } path)
            return;
        _delivered = null;
        path.Retired = true;
        _service.Recycle(path);
    }
}
