/*
 * Tests the bundle repositories and the sprite catalogue. The repository tests build a content
 * folder holding one decor bundle, create repositories through a config that reads from that
 * folder, run the download task and step the host until it ends. Creating a repository does not
 * download anything: its assets are served only after InitializeRepositoryTask has run. The
 * SpritesDB tests need no engine and work directly on atlases of sprite names and GUIDs, up to
 * saving them as JSON.
 */
using Dwellara.Tests.Kernel.TestDoubles;
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Server.Assets;
using Dwellara.Tests.Server;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Server.Assets;

public sealed class BundleRepositoriesTests : IDisposable
{
    private sealed class Runner : Behaviour
    {
    }

    private readonly ContentFolder _content = new();
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly Runner _runner;

    public BundleRepositoriesTests()
    {
        _host = new HeadlessHost(_log);
        _host.Engine.Scenes.Register("Main", scene => { });
        _host.Engine.Scenes.LoadScene("Main");
        _host.Step();
        _runner = new GameObject("Runner").AddComponent<Runner>();
        // This is the only bundle in the folder, so a config for any other name, such as missing,
        // leads to a failed download.
        _content.WriteBundleFile("decor", "lamp.json", "{\"lamp\":1}");
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Builds a fresh config per call, so two configs with the same name are separate objects and
    /// only bundleName can make them clash. Download errors land in the caller's list through
    /// taskOnError. The content comes from the folder source, while the url shows up in the error
    /// text.
    /// </summary>
    private RepositoryConfig Config(string name, List<object> errors) => new()
    {
        monoB = _runner,
        bundleName = name,
        url = "https://cdn.example/" + name,
        hash = Hash128.Parse(AssetSamples.Hash1),
        version = 3,
        taskOnError = errors.Add,
        source = new FolderBundleSource(_host.Engine, _content.Root),
    };

    [Fact]
    public void SameName_Twice_GivesNull_AndKeepsTheFirst()
    {
        var repositories = new BundleRepositories();
        var errors = new List<object>();
        var first = repositories.CreateNewBundleRepositoryWithConfig(Config("decor", errors));

        Assert.Null(repositories.CreateNewBundleRepositoryWithConfig(Config("decor", errors)));
        Assert.Equal("decor", first!.Name);
        Assert.Equal(3u, first.Version);
        Assert.False(repositories.IsRepositoryInitializated("decor"));
        // One unload is enough to remove the name and the second finds nothing, which shows that
        // the refused creation left no entry behind.
        Assert.True(repositories.UnloadRepository("decor"));
        Assert.False(repositories.UnloadRepository("decor"));
    }

    [Fact]
    public void Download_InitialisesTheRepository_AndServesItsAssets()
    {
        var repositories = new BundleRepositories();
        var errors = new List<object>();
        var repository = repositories.CreateNewBundleRepositoryWithConfig(Config("decor", errors))!;

        repository.InitializeRepositoryTask().Run();
        // The task finishes over later frames, so the host is stepped until Initialized turns
        // true, with a limit of ten frames.
        _host.RunUntil(() => repository.Initialized, maxFrames: 10);

        Assert.Empty(errors);
        Assert.True(repositories.IsRepositoryInitializated("decor"));
        Assert.Equal("{\"lamp\":1}", repositories.GetResourceFromBundle<TextAsset>("decor", "lamp")!.text);
        // The overload without a type argument gives null for lamp, although the typed call just
        // above finds it as a TextAsset.
        Assert.Null(repositories.GetResourceFromBundle("decor", "lamp"));
        Assert.Single(repositories.GetResourcesFromBundle<TextAsset>("decor")!);
        Assert.Equal(new[] { "lamp.json" }, repository.GetAssetNames());
        Assert.Empty(repositories.GetResourcesFromBundleWithComponent<Runner>("decor"));
        // An unknown bundle gives null from the typed list call, whereas the component query above
        // gives an empty list when nothing matches. Callers have to handle the two differently.
        Assert.Null(repositories.GetResourcesFromBundle<TextAsset>("other"));
    }

    [Fact]
    public void FailedDownload_ReportsTheError_AndStaysNotInitialised()
    {
        var repositories = new BundleRepositories();
        var errors = new List<object>();
        var repository = repositories.CreateNewBundleRepositoryWithConfig(Config("missing", errors))!;

        repository.InitializeRepositoryTask().Run();
        // Waits on the error list and not on Initialized, which stays false after a failed
        // download.
        _host.RunUntil(() => errors.Count > 0, maxFrames: 10);

        var error = Assert.IsType<Exception>(Assert.Single(errors));
        Assert.Equal("WWW download had an error:No bundle missing. (url:https://cdn.example/missing)", error.Message);
        Assert.False(repositories.IsRepositoryInitializated("missing"));
        Assert.Null(repositories.GetResourceFromBundle<TextAsset>("missing", "lamp"));
        // The empty list and the zero progress also hold for a repository that exists but never
        // initialised, so these queries do not throw in that state.
        Assert.Empty(repositories.GetResourcesFromBundleWithComponent<Runner>("missing"));
        Assert.Equal(0f, repositories.GetBundleProgress("missing"));
    }
}

public sealed class SpritesDBTests
{
    [Fact]
    public void Catalogue_CountsAndIgnoresDuplicateNamesPerAtlas()
    {
        var db = new SpritesDB(new CapturingLog());
        db.Add("ui", "gold", "g1");
        db.Add("ui", "gold", "g2");
        db.Add("ui", "gem", "g3");
        db.Add("rooms", "sofa", "g4");

        // Four adds leave three sprites, because the second gold in ui is dropped and g1 is kept.
        // A name only has to be unique within its atlas.
        Assert.Equal(2, db.AtlasCount);
        Assert.Equal(3, db.SpritesCount);
        Assert.Equal(new[] { "ui", "rooms" }, db.GetAllPackingTags());
        Assert.Equal(new[] { "gold", "gem", "sofa" }, db.GetAllSprites());
        Assert.Equal(new[] { "g1", "g3" }, db.GetAtlasAt(0)!.GetAllGUID());
        Assert.Equal("g3", db.GetAtlasAt(0)!.GetGUIDAt(1));
        // The ui atlas holds two GUIDs, at indexes 0 and 1, so index 2 is the first one out of
        // range.
        Assert.Null(db.GetAtlasAt(0)!.GetGUIDAt(2));
    }

    [Fact]
    public void AtlasOutOfRange_IsNull_AndLogged()
    {
        var log = new CapturingLog();
        var db = new SpritesDB(log);

        // A new catalogue has no atlases, so even index 0 is out of range.
        Assert.Null(db.GetAtlasAt(0));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Deletes_ByName_List_Guid_AndAtlas()
    {
        var db = new SpritesDB(new CapturingLog());
        foreach (var (name, guid) in new[] { ("a", "1"), ("b", "2"), ("c", "2"), ("d", "3") })
            db.Add("ui", name, guid);
        var atlas = db.GetAtlasAt(0)!;

        Assert.True(atlas.Delete("a"));
        // Sprites b and c share GUID 2, so one call removes both and returns 2. Only d is left for
        // the list delete, which passes over the unknown name zz.
        Assert.Equal(2, atlas.DeleteGUID("2"));
        atlas.Delete(new[] { "d", "zz" });
        Assert.Equal(0, atlas.Count);
        // An atlas stays in the catalogue after its last sprite is gone. It has to be deleted by
        // index, and the second attempt fails because index 0 no longer exists.
        Assert.True(db.DeleteAtlas(0));
        Assert.False(db.DeleteAtlas(0));
    }

    [Fact]
    public void Save_ReplacesTheCatalogueFile()
    {
        var db = new SpritesDB(new CapturingLog());
        db.Add("ui", "gold", "g1");
        using var folder = new ContentFolder();
        // The old content is not valid JSON, so the parse below succeeds only if Save replaces the
        // whole file and does not append to it.
        folder.Write(SpritesDB.PATH, "old");

        db.Save(folder.Path);

        var json = JObject.Parse(File.ReadAllText(Path.Combine(folder.Path, SpritesDB.PATH)));
        Assert.Equal("g1", (string?)json["atlases"]!["ui"]!["spriteAtlas"]!["gold"]);
        Assert.Equal("ui", (string?)json["atlases"]!["ui"]!["Name"]);
        // The atlas count is computed from the content and must not be written to the file.
        Assert.Null(json["AtlasCount"]);
    }
}
