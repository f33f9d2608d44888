using System;
using Dwellara.Engine.Navigation;
using GameDebug = Dwellara.Kernel.Utils.Debug;

namespace Dwellara.Game.Navigation;

/// <summary>
/// Rebuilds the scene's navigation graphs whenever the world's furniture or house changes, so paths avoid what
/// stands in the room now; counts the completed scans.
/// </summary>
public sealed class PathFindingSystem
{
    private readonly PathService _paths;
    private bool _subscribed;

    public PathFindingSystem(PathService paths) => _paths = paths ?? throw new ArgumentNullException(nameof(paths));

    /// <summary>The number of completed graph scans since <see cref="Initialize"/>.</summary>
    public int gridVersion { get; private set; }

    public void Initialize()
    {
        gridVersion = 0;
        if (!_subscribed)
        {
            _paths.ScanCompleted += OnScanCompleted;
            _subscribed = true;
        }
        Manage();
    }

    /// <summary>A full rebuild of the active graphs, at once.</summary>
    public void Manage()
    {
        GameDebug.Log("Rebuilding...");
        _paths.Scan();
    }

    public void Dispose()
    {
        if (!_subscribed)
            return;
        _paths.ScanCompleted -= OnScanCompleted;
        _subscribed = false;
    }

    private void OnScanCompleted()
    {
        GameDebug.Log("Rebuild complete!");
        gridVersion++;
    }
}
