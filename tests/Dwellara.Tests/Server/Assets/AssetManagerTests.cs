/*
 * Tests how AssetManager finds an asset by name and how it counts and closes bundles. The
 * constructor writes two bundles plus built-in files, some with the same names but different text,
 * so the text returned tells which source answered. A test usually records which bundle holds an
 * asset, builds the manager and then requests the asset; the bundle source's list of URLs shows
 * whether a download was asked for. Scene exits are sent over the bus that the manager shares with
 * the test.
 */
using System;
using System.Linq;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Kernel.Messaging;
using Dwellara.Server.Assets;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Server.Assets;

public sealed class AssetManagerTests : IDisposable
{
    private readonly ContentFolder _content = new();
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly AssetLibrary _library;
    private readonly InMemoryPreferences _preferences = new();
    private readonly MessageBus _bus = AssetSamples.Bus();

    public AssetManagerTests()
    {
        _host = new HeadlessHost(_log);
        _library = AssetLibrary.For(_host.Engine);
        _library.Content = _content.Root;
        // Two bundles: characterview (its id equals its asset's name) and props.
        _content.WriteBundleFile("characterview", "views/characterview.json", "{\"from\":\"bundle\"}");
        _content.WriteBundleFile("props", "props.json", "{\"props\":1}");
        // Has a built-in twin, goldicon.txt, and lies in a subfolder; it is still requested by its
        // bare name.
        _content.WriteBundleFile("props", "ui/goldicon.json", "{\"gold\":\"bundle\"}");
        _content.Write("goldicon.txt", "built-in gold");
        _content.Write("characterview.txt", "built-in view");
    }

    /// <summary>
    /// The host goes first, so the folder is deleted only after the engine that reads from it has
    /// been disposed.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Created on first use and then kept, so a test's checks on Source.Urls and Source.Operations
    /// look at the same object the manager was given.
    /// </summary>
    private SteppingSource Source => _source ??= new SteppingSource(_host, _content.Root);
    private SteppingSource? _source;

    /// <summary>
    /// Describes both bundles in the game data but leaves the asset-to-bundle records to the test.
    /// Preferences, library and bus are the test's own objects, so records written beforehand and
    /// events sent afterwards reach the manager.
    /// </summary>
    private AssetManager Manager(
        CustomAtlasSettings? atlases = null, IBundleSource? source = null, float timeout = 30f) =>
        new(_bus,
            AssetSamples.GameData(("characterview", "https://cdn.example", AssetSamples.Hash1, 0), ("props", "https://cdn.example", AssetSamples.Hash1, 0)),
            atlases ?? new CustomAtlasSettings(), _preferences, _library, _log,
            new AssetSettings { OpenBundleTimeoutSeconds = timeout }, source ?? Source);

    private string[] Errors() => _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    /// <summary>
    /// Stores which bundle holds the asset. Without such a record the manager asks for no bundle,
    /// even if one of the asset's name exists.
    /// </summary>
    private void Record(string asset, string bundle) => new BundlePreferences(_preferences).SetBundleOf(asset, bundle);

    /// <summary>
    /// Registers a template under the name the manager uses for its atlas component. A test that
    /// skips this has no component, and the manager logs AtlasMissing.
    /// </summary>
    private void RegisterAtlasComponent(params (string Name, Sprite Sprite)[] sprites) =>
        _library.Templates.Register(AssetManager.AtlasResourceName, root =>
        {
            var atlas = root.AddComponent<Atlas>();
            foreach (var (name, sprite) in sprites)
                atlas.AddSprite(name, sprite);
        });

    /// <summary>
    /// "gold" is in both atlases, "gem" only in the component and "coin" only in the library, so
    /// each request can be answered correctly by just one step of the search.
    /// </summary>
    [Fact]
    public void Sprite_InBuildAtlasAndComponent_ComesFromTheBuildAtlas_OnlyInComponent_FromTheComponent_ElseFromResources()
    {
        var fromAtlas = AssetSamples.Sprite("gold");
        var fromComponent = AssetSamples.Sprite("gold-component");
        var onlyComponent = AssetSamples.Sprite("gem");
        var builtIn = AssetSamples.Sprite("coin");
        _library.Sprites.Register("coin", builtIn);
        RegisterAtlasComponent(("gold", fromComponent), ("gem", onlyComponent));
        var buildAtlas = new SpriteAtlas("ui", _library.Sprites);
        buildAtlas.Add("gold", fromAtlas);
        var manager = Manager(new CustomAtlasSettings { Atlases = new() { BuildAtlases = new[] { buildAtlas } } });

        Assert.Same(fromAtlas, manager.ProvideResourceByName<Sprite>("gold", false, CleanType.ON_EXIT_SCENE));
        Assert.Same(onlyComponent, manager.ProvideResourceByName<Sprite>("gem", false, CleanType.ON_EXIT_SCENE));
        Assert.Same(builtIn, manager.ProvideResourceByName<Sprite>("coin", false, CleanType.ON_EXIT_SCENE));
        // This lookup goes to the atlas component alone: for the same name it returns the
        // component's sprite, not the build atlas's.
        Assert.Same(fromComponent, manager.ProvideSpriteFromAtlasByName("gold"));
        Assert.Empty(Errors());
        Assert.Empty(Source.Urls);
    }

    /// <summary>
    /// Two entries named "gem" are put straight into the list, and AddSprite then offers a third.
    /// The count stays at 2, so AddSprite refuses a name already present, while SetUp keeps the
    /// first of the duplicates for lookup.
    /// </summary>
    [Fact]
    public void Atlas_FirstEntryOfANameWins()
    {
        var first = AssetSamples.Sprite("a");
        var atlas = new GameObject("Atlas").AddComponent<Atlas>();
        atlas.spritesData.Add(new SpriteData("gem", first));
        atlas.spritesData.Add(new SpriteData("gem", AssetSamples.Sprite("b")));
        atlas.AddSprite("gem", AssetSamples.Sprite("c"));

        atlas.SetUp();

        Assert.Equal(2, atlas.spritesData.Count);
        Assert.Same(first, atlas.GetSprite("gem"));
        Assert.Null(atlas.GetSprite("none"));
    }

    [Fact]
    public void BundleAsset_WinsOverTheBuiltInResource_AndWithoutARecordTheResourceAnswersWithNoRequest()
    {
        Record("goldicon", "props");
        var manager = Manager();

        // Asked for as "GoldIcon" but recorded as "goldicon", so the record lookup must ignore
        // case.
        var fromBundle = manager.ProvideResourceByName<TextAsset>("GoldIcon", false, CleanType.ON_EXIT_SCENE);
        var builtIn = manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.ON_EXIT_SCENE);

        Assert.Equal("{\"gold\":\"bundle\"}", fromBundle!.text);
        Assert.Equal("built-in view", builtIn!.text);
        // Only props is requested, by base URL plus bundle name. A bundle called characterview
        // exists as well, but without a record it isn't asked for.
        Assert.Equal(new[] { "https://cdn.example/props" }, Source.Urls);
        Assert.Null(manager.ProvideResourceByName<TextAsset>("nothing-has-this", false, CleanType.MANUAL));
    }

    /// <summary>
    /// An atlas can itself be the requested resource; with no record for "shop", the object
    /// registered in the library comes back unchanged.
    /// </summary>
    [Fact]
    public void SpriteAtlasResource_InNoBundleOrAtlas_FallsThroughToResources()
    {
        var registered = new SpriteAtlas("shop", _library.Sprites);
        _library.RegisterData("shop", registered);
        var manager = Manager();

        Assert.Same(registered, manager.ProvideResourceByName<SpriteAtlas>("shop", false, CleanType.MANUAL));
    }

    [Fact]
    public void MissingAtlasComponent_IsLogged_AndTheAtlasLookupGivesNull()
    {
        var manager = Manager();

        Assert.Null(manager.ProvideSpriteFromAtlasByName("gold"));
        // Two entries are expected after building the manager and making one lookup. The log is
        // read here, before the next request, which could add more.
        Assert.Equal(new[] { AssetManager.AtlasMissing, AssetManager.AtlasMissing }, Errors());
        // The chain still ends at the resources: a sprite name resolves to its generated icon.
        Assert.Equal("gold", manager.ProvideResourceByName<Sprite>("gold", false, CleanType.MANUAL)!.name);
    }

    /// <summary>
    /// Both requests share one download and one asset object but count as two uses. Each unload by
    /// the clone's name finds "characterview" despite its capitals and "(Clone)" suffix: the count
    /// goes from 2 to 1 with the bundle still loaded, then to 0, which unloads it. A third unload
    /// has nothing left to release and returns false.
    /// </summary>
    [Fact]
    public void TwoUses_OfABundle_CountTwo_AndTheCloneNamesReleaseOneEach()
    {
        Record("characterview", "characterview");
        var manager = Manager();
        var template = new GameObject("CharacterView");
        var copy = EngineObject.Instantiate(template);
        Assert.Equal("CharacterView(Clone)", copy.name);

        var first = manager.ProvideResourceByName<TextAsset>("CharacterView", false, CleanType.MANUAL);
        var second = manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.MANUAL);
        var bundle = manager.BundleProvider!.OpenedBundles["characterview"].bundle;

        Assert.Same(first, second);
        Assert.Equal(2, manager.BundleProvider.OpenedBundles["characterview"].assetsCount);
        Assert.Single(Source.Urls);

        Assert.True(manager.UnloadResource(copy.name));
        Assert.True(bundle.isLoaded);
        Assert.Equal(1, manager.BundleProvider.OpenedBundles["characterview"].assetsCount);

        Assert.True(manager.UnloadResource(copy.name));
        Assert.False(bundle.isLoaded);
        Assert.Empty(manager.BundleProvider.OpenedBundles);
        Assert.False(manager.UnloadResource(copy.name));
    }

    /// <summary>
    /// The second argument closes the bundle right after loading. The asset must stay readable
    /// although its bundle is unloaded, and no use may remain counted.
    /// </summary>
    [Fact]
    public void CloseBundle_HandsTheAssetOut_AndKeepsNothingOpen()
    {
        Record("characterview", "characterview");
        var manager = Manager();

        var asset = manager.ProvideResourceByName<TextAsset>("characterview", true, CleanType.MANUAL);

        Assert.Equal("{\"from\":\"bundle\"}", asset!.text);
        Assert.Empty(manager.BundleProvider!.OpenedBundles);
        Assert.False(Source.Operations.Single().assetBundle!.isLoaded);
    }

    /// <summary>
    /// The scene use of characterview drops from 1 to 0 and closes its bundle, while the manual use
    /// of props stays at 1.
    /// </summary>
    [Fact]
    public void SceneExit_ReleasesTheSceneUsesOnce_LeavesManualUses_AndASecondExitReleasesNothingAgain()
    {
        Record("characterview", "characterview");
        Record("props", "props");
        var manager = Manager();
        manager.ProvideResourceByName<TextAsset>("CharacterView", false, CleanType.ON_EXIT_SCENE);
        manager.ProvideResourceByName<TextAsset>("props", false, CleanType.MANUAL);
        var provider = manager.BundleProvider!;

        _bus.Notify(new ExitSceneEvent());

        Assert.False(provider.OpenedBundles.ContainsKey("characterview"));
        Assert.Equal(1, provider.OpenedBundles["props"].assetsCount);
        Assert.Empty(provider.ToCleanOnExitScene);

        // A manual use taken after the exit survives the next one.
        manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.MANUAL);
        _bus.Notify(new ExitSceneEvent());

        Assert.Equal(1, provider.OpenedBundles["characterview"].assetsCount);
        Assert.Equal(1, provider.OpenedBundles["props"].assetsCount);
    }

    /// <summary>
    /// The first request gives up after 0.05 s and uses the built-in file. The second gets the same
    /// answer while the source has still seen only one URL, so the pending request isn't started
    /// again.
    /// </summary>
    [Fact]
    public void HungRequest_FallsThroughAfterTheLimit_AndIsNotWaitedForAgain()
    {
        Record("characterview", "characterview");
        var hanging = new HangingSource();
        var manager = Manager(source: hanging, timeout: 0.05f);

        var first = manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.MANUAL);
        var second = manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.MANUAL);

        Assert.Equal("built-in view", first!.text);
        Assert.Equal("built-in view", second!.text);
        Assert.Single(hanging.Urls);
        Assert.Contains(_log.Lines, l => l.Text.Contains("did not open within the limit", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a limit of 0 the first request can't wait and takes the built-in file. The host step
    /// then runs the frame that completes the folder request, and the second request picks up the
    /// finished bundle. The count is 1 because the use served from resources isn't counted.
    /// </summary>
    [Fact]
    public void LateBundle_IsTakenByTheNextRequest_WithoutAskingAgain()
    {
        Record("characterview", "characterview");
        var folder = new RecordingSource(_host.Engine, _content.Root);
        var manager = Manager(source: folder, timeout: 0f);

        Assert.Equal("built-in view", manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.MANUAL)!.text);
        _host.Step();
        Assert.Equal("{\"from\":\"bundle\"}", manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.MANUAL)!.text);

        Assert.Single(folder.Urls);
        Assert.Equal(1, manager.BundleProvider!.OpenedBundles["characterview"].assetsCount);
    }

    /// <summary>
    /// The record points to a bundle that opens but lacks the asset. No use is counted, so the
    /// bundle is closed again instead of staying open with nothing to release it.
    /// </summary>
    [Fact]
    public void BundleWithoutTheAsset_IsClosedAgain_AndTheRequestPassesOn()
    {
        Record("characterview", "props");
        var manager = Manager();

        var asset = manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.MANUAL);

        Assert.Equal("built-in view", asset!.text);
        Assert.False(Source.Operations.Single().assetBundle!.isLoaded);
        Assert.Empty(manager.BundleProvider!.OpenedBundles);
    }

    /// <summary>
    /// The ids hold a parent step, a separator and a colon. Each must behave as if no bundle were
    /// recorded: no URL is asked for and the built-in file answers.
    /// </summary>
    [Theory]
    [InlineData("../props")]
    [InlineData("cdn/props")]
    [InlineData("c:props")]
    public void RecordedBundleId_WithPathParts_IsNeverRequested(string id)
    {
        Record("characterview", id);
        var manager = Manager();

        Assert.Equal("built-in view", manager.ProvideResourceByName<TextAsset>("characterview", false, CleanType.MANUAL)!.text);
        Assert.Empty(Source.Urls);
    }

    [Fact]
    public void Dispose_UnloadsOpenBundles_AndStopsListeningForSceneExits()
    {
        Record("props", "props");
        var manager = Manager();
        manager.ProvideResourceByName<TextAsset>("props", false, CleanType.ON_EXIT_SCENE);
        // Held in a local so that its state can still be checked after Dispose, whatever happens
        // to the dictionary entry.
        var bundle = manager.BundleProvider!.OpenedBundles["props"].bundle;

        manager.Dispose();
        _bus.Notify(new ExitSceneEvent());

        Assert.False(bundle.isLoaded);
        // props has no built-in twin, so null here shows that a disposed manager no longer serves
        // the asset from its bundle.
        Assert.Null(manager.ProvideResourceByName<TextAsset>("props", false, CleanType.MANUAL));
        Assert.False(manager.UnloadResource("props"));
    }
}
