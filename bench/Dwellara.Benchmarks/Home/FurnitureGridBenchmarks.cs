using System;
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Screens.RoomEditor;
using Dwellara.UI;
using Dwellara.UI.Look;

namespace Dwellara.Benchmarks.Home;

/// <summary>
/// The room editor's furniture grid rebuilt for 300 owned pieces (a third of them placed, the kinds and sets mixed):
/// the stored-first order, 38 pages of eight from the page pool laid side by side, every button named, iconed and
/// coloured, and the page dots resized, as a tab switch, a filter change or a piece stored or placed does, each
/// followed by its frame; a frame without a rebuild is the baseline.
/// </summary>
[MemoryDiagnoser]
public class FurnitureGridBenchmarks
{
    public const int Owned = 300;

    private static readonly DecorationStaticModel.eFilterType[] Kinds =
    {
        DecorationStaticModel.eFilterType.BED, DecorationStaticModel.eFilterType.SEAT, DecorationStaticModel.eFilterType.TABLE,
        DecorationStaticModel.eFilterType.CARPET, DecorationStaticModel.eFilterType.LIGHTING, DecorationStaticModel.eFilterType.ELECTRONICS,
        DecorationStaticModel.eFilterType.WALL_DECO, DecorationStaticModel.eFilterType.OTHER,
    };

    private HeadlessHost _host = null!;
    private ProjectContext _project = null!;
    private SceneContext _scene = null!;
    private RoomEditorGridContent _grid = null!;
    private readonly List<DecorationDynamicModel> _owned = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SilentLog());
        _host.Engine.MakeCurrent();
        var log = new Log(CultureProvider.EnUs, new CaptureLogSink());
        _project = new ProjectContext(Array.Empty<IInstaller>(), log);
        _project.Build();
        _scene = new SceneContext("Bench", new List<IInstaller>(), _project, log);
        _scene.Build(_ => { }, () => { });
        var root = UiFactory.RootCanvas(UiNames.UiRoot);
        var menu = RoomEditorMenu.Create(root.transform);
        menu.InjectRoomEditorMenu(container: _scene.Container);
        _grid = menu._gridContent!;
        _grid.Initialize(null, null);
        for (var i = 0; i < Owned; i++)
        {
            var kind = Kinds[i % Kinds.Length];
            var row = new DecorationStaticModel
            {
                id = "BENCH_" + kind + "_" + i, set = "SET_" + (i % 12), decorationType = DecorationStaticModel.eDecorationType.FURNITURE,
                filterTypes = new() { kind },
            };
            var model = new DecorationDynamicModel(row) { roomId = i % 3 == 0 ? "LIVING_ROOM" : DecorationSystem.STORAGE_ROOM_ID };
            _owned.Add(model);
        }
        _grid.ShowParts(_owned);
        for (var i = 0; i < 30; i++)
            _host.Step(1f / 60f);
        if (_grid.PageCount != (Owned + 7) / 8)
            throw new InvalidOperationException($"The grid has {_grid.PageCount} pages, not {(Owned + 7) / 8}.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        _project.Dispose();
        _host.Dispose();
    }

    /// <summary>The rebuild and the frame that follows it (its dots' and row's tweens run there, its layout is redone).</summary>
    [Benchmark]
    public int RebuildGrid()
    {
        _grid.ShowParts(_owned);
        _host.Step(1f / 60f);
        return _grid.PageCount;
    }

    /// <summary>The same frame with nothing rebuilt, to tell the rebuild's share.</summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _host.Step(1f / 60f);
        return _grid.PageCount;
    }
}
