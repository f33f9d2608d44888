/*
 * Tests the boot task that downloads asset bundles and records, in the preferences, each bundle's
 * hash and which bundle owns each asset. The Task helper installs the bindings, loads a Boot scene
 * and returns the task from its graph; Download then runs the download routine to its end. A
 * recording source lists the requested URLs, a recording label collects the error texts, and
 * Records reads back what was stored. Bundle files have to be written to the content folder before
 * Download is called.
 */
using System;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Server.Assets;
using Dwellara.Tests.Kernel.Tasks;
using Xunit;

namespace Dwellara.Tests.Server.Assets;

public sealed class TaskLoadBundlesTests : IDisposable
{
    private readonly ContentFolder _content = new();
    private readonly KernelTestHost _host = new();
    private readonly RecordingLabel _label = new();
    /// <summary>
    /// Created by Task, so it is null until a test has called that helper.
    /// </summary>
    private RecordingSource? _source;

    public TaskLoadBundlesTests()
    {
        AssetLibrary.For(_host.Engine).Content = _content.Root;
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private IPreferences Preferences => _host.Contexts.Container.Resolve<IPreferences>();

    /// <summary>
    /// A new wrapper on each read, over the container's preferences. It sees what the task stored
    /// there, and a test can also use it to plant a hash before the download.
    /// </summary>
    private BundlePreferences Records => new(Preferences);

    /// <summary>
    /// The installer has to be added before the scene loads, because the task gets its game data,
    /// source and label from the container. The task itself is created in the scene callback, so it
    /// is only assigned once Load and Step have run.
    /// </summary>
    private TaskLoadBundles Task(GameStaticModel gameData)
    {
        _source = new RecordingSource(_host.Engine, _content.Root);
        _host.Contexts.AddInstaller(new ContractInstaller(binder =>
        {
            binder.Instance<IGameStaticModel>(gameData);
            binder.Instance<IBundleSource>(_source);
            binder.Instance<ISplashDownloadLabel>(_label);
        }));
        TaskLoadBundles task = null!;
        _host.Register("Boot", scene =>
        {
            var graph = scene.CreateRoot("Boot").AddComponent<TaskManager>();
            graph.taskContainer = graph.gameObject;
            task = SceneObjects.Add<TaskLoadBundles>(graph.gameObject, "LoadBundles");
        });
        _host.Load("Boot");
        _host.Step();
        return task;
    }

    /// <summary>
    /// Starts DownloadBundles directly, since DoStart completes without requesting anything. The
    /// frame limit stops a routine that never completes from hanging the test.
    /// </summary>
    private void Download(TaskLoadBundles task)
    {
        task.StopTask();
        task.StartCoroutine(task.DownloadBundles());
        _host.Host.RunUntil(() => task.IsCompleted, maxFrames: 60);
    }

    [Fact]
    public void DoStart_CompletesAtOnce_WithoutRequests()
    {
        var task = Task(AssetSamples.GameData(("props_android", "https://cdn.example", AssetSamples.Hash1, 0)));

        task.DoStart();

        Assert.True(task.IsCompleted);
        Assert.Empty(_source!.Urls);
    }

    [Fact]
    public void OnlyThisPlatformsBundles_AreConsidered_ByLowerCaseId_InPriorityOrder()
    {
        // The iOS bundle has the lowest priority value, 1, and would come first if it were not
        // filtered out. Of the other two, 2 comes before 5. The id is matched in lower case, yet
        // the name keeps its capital A.
        var task = Task(AssetSamples.GameData(
            ("props_android", "https://cdn.example", AssetSamples.Hash1, 5),
            ("props_ios", "https://cdn.example", AssetSamples.Hash1, 1),
            ("ui_Android", "https://cdn.example", AssetSamples.Hash1, 2)));

        Assert.Equal(new[] { "ui_Android", "props_android" }, task.PlatformBundles().Select(b => b.name));
    }

    [Fact]
    public void Download_RecordsHashAndAssets_LaterBundleOwnsASharedName_AndACurrentBundleIsSkipped()
    {
        // Both bundles hold an asset whose key is goldicon, in different folders and with
        // different extensions, so they compete for one ownership record.
        _content.WriteBundleFile("props_android", "assets/ui/goldicon.png", "p");
        _content.WriteBundleFile("props_android", "assets/sofa.prefab", "s");
        _content.WriteBundleFile("ui_android", "icons/goldicon.json", "u");
        _content.WriteBundleFile("old_android", "old.txt", "o");
        var task = Task(AssetSamples.GameData(
            ("ui_android", "https://cdn.example", AssetSamples.Hash1, 9),
            ("props_android", "https://cdn.example", AssetSamples.Hash1, 1),
            ("old_android", "https://cdn.example", AssetSamples.Hash2, 0)));
        // Storing the hash that the game data also lists makes old_android current. It is
        // therefore not requested, although its priority 0 would put it first.
        Records.SetHash("old_android", AssetSamples.Hash2);

        Download(task);

        Assert.Equal(new[] { "https://cdn.example/props_android", "https://cdn.example/ui_android" }, _source!.Urls);
        Assert.Equal(AssetSamples.Hash1, Records.GetHash("props_android"));
        Assert.Equal(AssetSamples.Hash1, Records.GetHash("ui_android"));
        // Priority 1 loads before 9, so ui_android writes the goldicon record last and owns it.
        Assert.Equal("ui_android", Records.GetBundleOf("goldicon"));
        Assert.Equal("props_android", Records.GetBundleOf("sofa"));
        // The skipped bundle is never opened, so its asset gets no record here and the lookup
        // gives an empty string.
        Assert.Equal("", Records.GetBundleOf("old"));
    }

    [Fact]
    public void FailedDownload_IsNotMarkedCurrent_AndTheNextRunRequestsItAgain()
    {
        var task = Task(AssetSamples.GameData(("missing_android", "https://cdn.example", AssetSamples.Hash1, 0)));

        Download(task);
        Assert.Equal("", Records.GetHash("missing_android"));
        Assert.Equal(new[] { "Error No bundle missing_android." }, _label.Texts);

        // No hash was stored for the failed bundle, so the second run does not treat it as current
        // and the URL count rises from one to two.
        Download(task);
        Assert.Equal(2, _source!.Urls.Count);
    }

    [Theory]
    [InlineData("Local")]
    [InlineData("http://LOCALHOST/bundles")]
    public void LocalUrl_InAnyCase_IsReadFromTheDataFolder(string url)
    {
        _content.WriteBundleFile("decor_android", "lamp.json", "{}");
        var task = Task(AssetSamples.GameData(("decor_android", url, AssetSamples.Hash1, 0)));
        task.dataFolder = "/data/app";

        Download(task);

        // The local path is built from dataFolder, a fixed build folder, and the bundle name. The
        // fourth slash is the leading slash of dataFolder itself.
        Assert.Equal(new[] { "file:////data/app/Bundles/Build/Android/decor_android" }, _source!.Urls);
        Assert.Equal("decor_android", Records.GetBundleOf("lamp"));
    }

    /// <summary>
    /// Every name here ends in _android and so passes the platform filter, which leaves the path
    /// parts as the reason for refusal. The cases cover parent folders, subfolders, both kinds of
    /// slash, an absolute path and a drive prefix.
    /// </summary>
    [Theory]
    [InlineData("../x_android")]
    [InlineData("sub/x_android")]
    [InlineData("..\\x_android")]
    [InlineData("/etc/x_android")]
    [InlineData("c:x_android")]
    public void BundleName_WithPathParts_IsRefused_WithoutARequest(string name)
    {
        var task = Task(AssetSamples.GameData((name, "Local", AssetSamples.Hash1, 0)));

        Download(task);

        Assert.Empty(_source!.Urls);
        Assert.Equal("", Records.GetHash(name));
        Assert.StartsWith("Error bundle name", Assert.Single(_label.Texts), StringComparison.Ordinal);
    }

    [Fact]
    public void AssetNames_LikeOtherPreferences_DoNotOverwriteThem()
    {
        _content.WriteBundleFile("keys_android", "lpid.txt", "x");
        _content.WriteBundleFile("keys_android", "keys_android.txt", "y");
        var task = Task(AssetSamples.GameData(("keys_android", "https://cdn.example", AssetSamples.Hash1, 0)));
        // The preference lpid has the same name as an asset in the bundle. Ownership records need
        // keys of their own, or the download would replace player-7 with a bundle name.
        Preferences.SetString("lpid", "player-7");

        Download(task);

        Assert.Equal("player-7", Preferences.GetString("lpid"));
        Assert.Equal(AssetSamples.Hash1, Records.GetHash("keys_android"));
        Assert.Equal("keys_android", Records.GetBundleOf("lpid"));
        // An asset may share its bundle's name. The hash record and the ownership record must then
        // still be separate entries, as both are read back here.
        Assert.Equal("keys_android", Records.GetBundleOf("keys_android"));
    }

    /// <summary>
    /// Only the last extension is cut: archive.tar.gz gives archive.tar. A path without folder or
    /// extension comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("assets/ui/goldicon.png", "goldicon")]
    [InlineData("sofa", "sofa")]
    [InlineData("a/b/archive.tar.gz", "archive.tar")]
    public void AssetKey_IsTheFileNameWithoutFoldersAndLastExtension(string path, string key) =>
        Assert.Equal(key, TaskLoadBundles.AssetKeyOf(path));
}
