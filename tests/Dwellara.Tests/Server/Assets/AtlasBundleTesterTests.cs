/*
 * Drives an AtlasBundleTester inside a headless engine and checks both its timed placing of assets
 * and its two debug keys. The constructor wires the tester to a recording provider and a message
 * bus, and collects scene exit events in a list. Each test then advances engine time or feeds key
 * presses, and reads the provider's request and unload lists. Time and input only take effect when
 * the host advances or steps, so every assertion follows such a call.
 */
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Messaging;
using Dwellara.Server.Assets;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Server.Assets;

public sealed class AtlasBundleTesterTests : System.IDisposable
{
    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly RecordingProvider _provider = new();
    private readonly MessageBus _bus = new();
    private readonly List<string> _exits = new();
    private readonly AtlasBundleTester _tester;

    public AtlasBundleTesterTests()
    {
        _host.Engine.MakeCurrent();
        _bus.Subscribe<ExitSceneEvent>(_ => _exits.Add("exit"));
        _tester = new GameObject("Tester").AddComponent<AtlasBundleTester>();
        _tester.assetProvider = _provider;
        _tester.bus = _bus;
        _tester.maxTime = 0.5f;
        _tester.asset = AtlasBundleTester.AssetName.goldIcon;
        _tester.parent = new GameObject("Shelf");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryFewSeconds_ItPlacesACopyOfTheChosenAsset_TakenForTheSceneExit()
    {
        // 0.45 s stays under the 0.5 s maxTime, so nothing is requested yet. The next advance
        // brings the total to 1.55 s, by which point exactly two copies are expected.
        _host.Advance(0.45f, 0.1f);
        Assert.Empty(_provider.Requests);

        _host.Advance(1.1f, 0.1f);

        Assert.Equal(new[] { "goldIcon ON_EXIT_SCENE False", "goldIcon ON_EXIT_SCENE False" }, _provider.Requests);
        Assert.Equal(2, _tester.gos.Count);
        Assert.All(_tester.gos, copy => Assert.Same(_tester.parent!.transform, copy.transform.parent));
    }

    [Fact]
    public void KeyOne_AnnouncesASceneExit_AndKeyTwo_ReleasesTheLastCopysAsset_AndForgetsIt()
    {
        _host.Advance(0.7f, 0.1f);
        var copy = Assert.Single(_tester.gos);
        var input = InputSystem.Of(_host.Engine);

        input.KeyDown(KeyCode.Alpha1);
        _host.Step(0.01f);
        input.KeyUp(KeyCode.Alpha1);
        // Key two is pressed twice, with a release between, while only one copy exists. The second
        // press finds the list empty and must not cause another unload.
        input.KeyDown(KeyCode.Alpha2);
        _host.Step(0.01f);
        input.KeyUp(KeyCode.Alpha2);
        input.KeyDown(KeyCode.Alpha2);
        _host.Step(0.01f);

        Assert.Equal(new[] { "exit" }, _exits);
        Assert.Equal(new[] { copy.name }, _provider.Unloads);
        Assert.Empty(_tester.gos);
    }

    private sealed class RecordingProvider : IAssetProvider
    {
        private readonly GameObject _template = new("goldIcon");

        public List<string> Requests { get; } = new();
        public List<string> Unloads { get; } = new();

        /// <summary>
        /// Hands out the same template for every name and records the arguments as one text, so a
        /// test can compare name, clean type and closeBundle together.
        /// </summary>
        public T? ProvideResourceByName<T>(string name, bool closeBundle, CleanType cleanType) where T : class
        {
            Requests.Add($"{name} {cleanType} {closeBundle}");
            return _template as T;
        }

        public bool UnloadResource(string name)
        {
            Unloads.Add(name);
            return true;
        }
    }
}
