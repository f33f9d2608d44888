using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Assets;

/// <summary>
/// Serves bundles from folders in content/bundles: the request URL's last part names the folder. The first request
/// for a hash copies the folder (the "download"); a later request with the same hash reuses that copy, another hash
/// copies again. A non-zero CRC must equal <see cref="Crc32Of"/> of the copy. Requests finish at a later frame's
/// step 3, never inside the call.
/// </summary>
public sealed class FolderBundleSource : IBundleSource
{
    public const string FolderName = "bundles";

    private readonly EngineLoop _engine;
    private readonly ContentRoot _content;
    private readonly Dictionary<string, Cached> _cache = new(StringComparer.Ordinal);

    private sealed class Cached
    {
        public required string Hash;
        public required SortedDictionary<string, byte[]> Files;
        public required long Bytes;
        public AssetBundle? Open;
    }

    public FolderBundleSource(EngineLoop engine, ContentRoot content)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _content = content ?? throw new ArgumentNullException(nameof(content));
    }

    /// <summary>Folder copies made so far (requests the cache did not answer).</summary>
    public int DownloadCount { get; private set; }

    public void ClearCache() => _cache.Clear();

    public BundleOperation Request(string url, string hash, uint crc)
    {
        var operation = new BundleOperation();
        var name = BundleNameOf(url);
        _engine.MainThread.Post(() => Finish(operation, name, hash ?? string.Empty, crc));
        return operation;
    }

    private void Finish(BundleOperation operation, string? name, string hash, uint crc)
    {
        if (name is null)
        {
            operation.Fail("The bundle URL does not name a bundle.");
            return;
        }
        var cached = false;
        if (_cache.TryGetValue(name, out var copy) && copy.Hash == hash)
        {
            cached = true;
        }
        else
        {
            var folder = _content.Resolve(FolderName + "/" + name);
            if (folder is null || !Directory.Exists(folder))
            {
                operation.Fail($"No bundle {name}.");
                return;
            }
            try
            {
                copy = Copy(folder, hash);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                operation.Fail($"Bundle {name} could not be read: {ex.Message}");
                return;
            }
            DownloadCount++;
            _cache[name] = copy;
        }
        if (crc != 0 && Crc32Of(copy!.Files) != crc)
        {
            operation.Fail($"Bundle {name} failed its CRC check.");
            return;
        }
        if (copy!.Open is not { isLoaded: true })
            copy.Open = new AssetBundle(name, copy.Files);
        operation.Succeed(copy.Open, copy.Bytes, cached);
    }

    /// <summary>The last part of the URL's path, when it is a safe single name.</summary>
    internal static string? BundleNameOf(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return null;
        var end = url.IndexOfAny(new[] { '?', '#' });
        var path = (end < 0 ? url : url[..end]).TrimEnd('/');
        var name = path[(path.LastIndexOf('/') + 1)..];
        return name.Length > 0 && AssetNames.IsSafe(name) ? name : null;
    }

    private static Cached Copy(string folder, string hash)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        long bytes = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/').ToLowerInvariant();
            var data = File.ReadAllBytes(file);
            files[relative] = data;
            bytes += data.Length;
        }
        return new Cached { Hash = hash, Files = files, Bytes = bytes };
    }

    /// <summary>CRC-32 over each file's lower-case path and bytes, in ordinal path order.</summary>
    public static uint Crc32Of(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var (path, data) in files)
        {
            crc = Crc32(crc, Encoding.UTF8.GetBytes(path));
            crc = Crc32(crc, data);
        }
        return ~crc;
    }

    private static readonly uint[] s_crcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    // The reflected CRC-32 of zlib and PNG, continued from crc.
    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (var b in data)
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
