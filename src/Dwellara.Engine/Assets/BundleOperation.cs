using Dwellara.Engine.Routines;

namespace Dwellara.Engine.Assets;

/// <summary>A bundle request in flight: progress, bytes so far, then the bundle or an error. Routines can yield it.</summary>
public sealed class BundleOperation : AsyncOperation
{
    /// <summary>Bytes received so far (all of them once done).</summary>
    public long downloadedBytes { get; private set; }

    /// <summary>Why it failed; null while running and on success.</summary>
    public string? error { get; private set; }

    /// <summary>The bundle once done successfully.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>True when the bundle came from the cached copy with the same hash.</summary>
    public bool fromCache { get; private set; }

    /// <summary>Reports progress while running.</summary>
    public void Report(float progress, long bytes)
    {
        if (isDone)
            return;
        SetProgress(progress);
        downloadedBytes = bytes;
    }

    public void Succeed(AssetBundle bundle, long bytes, bool cached)
    {
        if (isDone)
            return;
        assetBundle = bundle;
        downloadedBytes = bytes;
        fromCache = cached;
        Complete();
    }

    public void Fail(string message)
    {
        if (isDone)
            return;
        error = message;
        Complete();
    }
}

/// <summary>Where bundles come from: a request by URL, the bundle's hash (its version) and its CRC (0 skips the check).</summary>
public interface IBundleSource
{
    BundleOperation Request(string url, string hash, uint crc);
}

/// <summary>The bundle cache's state; the folder source keeps its copies in memory, so it is always ready.</summary>
public static class Caching
{
    public static bool ready => true;
}
