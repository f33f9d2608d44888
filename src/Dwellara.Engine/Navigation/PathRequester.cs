using System;
using System.Numerics;

namespace Dwellara.Engine.Navigation;

/// <summary>
/// One walker's path requests. Each new request supersedes the pending one, and a superseded or cancelled request
/// never completes. Results arrive on a later frame, never inside <see cref="StartPath"/>.
/// </summary>
public sealed class PathRequester
{
    private readonly PathService _service;
    private Path? _pending;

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
        PathService.Guarded(_service.Log, path.Callback, path);
        PathService.Guarded(_service.Log, PathCompleted, path);
    }
}
