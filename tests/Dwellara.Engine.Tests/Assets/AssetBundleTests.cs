/*
 * Checks that a folder on disk can stand for a downloadable asset bundle, with caching by hash,
 * CRC checks and errors for bad names. The fixture writes a small bundle named decor below a
 * temporary content root and serves it through a folder source. A request finishes only when the
 * engine steps a frame, so Get requests, steps once and returns the finished operation. The cache
 * lives in the source, and repeated calls on one fixture therefore build on each other.
 */
using System.Collections.Generic;
using System.IO;
using System.Text;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Assets;

public class AssetBundleTests
{
    private sealed class Fixture : System.IDisposable
    {
        private readonly TempFolder _folder = new();

        public Fixture()
        {
            // The mixed-case file name is deliberate input: asset names come out in lower case,
            // and lookups have to ignore case.
            Write("ui/GoldIcon.json", "{\"gold\":1}");
            Write("data/rooms.csv", "id,size\nA,2\n");
            Source = new FolderBundleSource(Engine.Engine, new ContentRoot(_folder.Path));
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so the engine already exists when
        /// the source is built from it.
        /// </summary>
        public TestEngine Engine { get; } = new();
        public FolderBundleSource Source { get; }

        /// <summary>
        /// Writing again to the same path replaces the file, which is how a test changes the bundle
        /// behind a cached copy.
        /// </summary>
        public void Write(string path, string text)
        {
            var full = Path.Combine(_folder.Path, "bundles", "decor", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        public BundleOperation Get(string url, string hash, uint crc = 0)
        {
            var op = Source.Request(url, hash, crc);
            // The operation must still be open here, even when it will fail or come from the
            // cache, so callers can rely on one asynchronous path.
            Assert.False(op.isDone);
            Engine.Host.Step();
            Assert.True(op.isDone);
            return op;
        }

        public void Dispose()
        {
            // The engine goes first, so the folder is deleted only when nothing is running on it.
            Engine.Dispose();
            _folder.Dispose();
        }
    }

    [Fact]
    public void Request_FinishesNextFrame_WithTheFolderAsABundle()
    {
        using var f = new Fixture();

        var op = f.Get("https://cdn.example/bundles/decor?v=3", "h1");

        Assert.Null(op.error);
        var bundle = op.assetBundle!;
        Assert.Equal("decor", bundle.name);
        // The names are sorted and relative to the bundle folder, not in the order the files were
        // written.
        Assert.Equal(new[] { "data/rooms.csv", "ui/goldicon.json" }, bundle.GetAllAssetNames());
        Assert.True(bundle.Contains("goldicon"));
        Assert.True(bundle.Contains("UI/GoldIcon.json"));
        Assert.Equal("{\"gold\":1}", bundle.LoadAsset<TextAsset>("GoldIcon")!.text);
        // The short name and the full path lead to the same loaded object, so an asset is not
        // loaded twice.
        Assert.Same(bundle.LoadAsset<TextAsset>("goldicon"), bundle.LoadAsset<TextAsset>("ui/goldicon.json"));
        Assert.Equal(2, bundle.LoadAllAssets<TextAsset>().Length);
        Assert.Equal(1f, op.progress);
        // The size is the sum of the file contents, 10 + 12 = 22 bytes.
        Assert.Equal(Encoding.UTF8.GetByteCount("{\"gold\":1}") + Encoding.UTF8.GetByteCount("id,size\nA,2\n"), op.downloadedBytes);
        Assert.False(op.fromCache);
    }

    [Fact]
    public void SameHash_ReusesTheCachedCopy_AndAnotherHashCopiesAgain()
    {
        using var f = new Fixture();
        var first = f.Get("https://cdn.example/decor", "h1");
        f.Write("ui/GoldIcon.json", "changed");

        var again = f.Get("https://cdn.example/decor", "h1");
        Assert.True(again.fromCache);
        Assert.Same(first.assetBundle, again.assetBundle);
        // The file on disk has changed, but the same hash still means the old content.
        Assert.Equal("{\"gold\":1}", again.assetBundle!.LoadAsset<TextAsset>("goldicon")!.text);

        // Unloading closes the bundle but leaves the cached copy, so the next request gives a new
        // bundle object without another download. The unloaded one answers null.
        first.assetBundle!.Unload(true);
        var reopened = f.Get("https://cdn.example/decor", "h1");
        Assert.True(reopened.fromCache);
        Assert.NotSame(first.assetBundle, reopened.assetBundle);
        Assert.Null(first.assetBundle.LoadAsset<TextAsset>("goldicon"));

        var newer = f.Get("https://cdn.example/decor", "h2");
        Assert.False(newer.fromCache);
        Assert.Equal("changed", newer.assetBundle!.LoadAsset<TextAsset>("goldicon")!.text);
        // Four requests made two copies, one for each hash.
        Assert.Equal(2, f.Source.DownloadCount);
    }

    [Fact]
    public void Crc_IsCheckedUnlessZero()
    {
        using var f = new Fixture();
        // The keys are the lower-case asset names in ordinal order, the same form the bundle
        // lists, because the checksum has to be computed over the same sequence on both sides.
        var crc = FolderBundleSource.Crc32Of(new SortedDictionary<string, byte[]>(System.StringComparer.Ordinal)
        {
            ["data/rooms.csv"] = Encoding.UTF8.GetBytes("id,size\nA,2\n"),
            ["ui/goldicon.json"] = Encoding.UTF8.GetBytes("{\"gold\":1}"),
        });

        Assert.NotNull(f.Get("https://cdn.example/decor", "h1", crc).assetBundle);
        // Flipping one bit makes the value wrong. The hash is already cached by now, so this also
        // shows that a cached copy does not skip the check.
        var wrong = f.Get("https://cdn.example/decor", "h1", crc ^ 1);
        Assert.Null(wrong.assetBundle);
        Assert.Equal("Bundle decor failed its CRC check.", wrong.error);
    }

    /// <summary>
    /// Only the first row names a possible bundle. The others hold dots or backslashes that could
    /// lead out of the bundle folder, or no name at all, and fail before any folder is looked up by
    /// that name.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/bundles/missing", "No bundle missing.")]
    [InlineData("https://cdn.example/..", "The bundle URL does not name a bundle.")]
    [InlineData("https://cdn.example/a..b", "The bundle URL does not name a bundle.")]
    [InlineData("https://cdn.example/x\\..\\..\\settings", "The bundle URL does not name a bundle.")]
    [InlineData("", "The bundle URL does not name a bundle.")]
    public void UnknownOrHostileBundle_FailsWithAnError(string url, string error)
    {
        using var f = new Fixture();

        var op = f.Get(url, "h1");

        Assert.Null(op.assetBundle);
        Assert.Equal(error, op.error);
    }
}
