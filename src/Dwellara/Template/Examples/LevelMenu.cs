using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Kernel.Scenes;
using GameKernel = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Template.Examples;

/// <summary>One entry of the level list.</summary>
public sealed record LevelData(int Id, string text);

/// <summary>A level list cell: its entry's text; a click enters the level scene.</summary>
public sealed class LevelCellView : ExampleCellView, IPointerClickHandler
{
    /// <summary>The kernel's scene that a level click enters.</summary>
    public const int LevelSceneId = 2;

    public Text? _label;
    public GameKernel? _kernel;

    /// <summary>The screen that covers the change to the level scene; none changes scene uncovered.</summary>
    public ILoadingScreen? _loadingScreen;

    public LevelData? data { get; private set; }

    public void Show(LevelData levelData)
    {
        data = levelData ?? throw new ArgumentNullException(nameof(levelData));
        if (_label is not null)
            _label.text = levelData.text;
    }

    public void OnCellViewClick() => _kernel?.EnterScene(LevelSceneId, _loadingScreen);

    public void OnPointerClick(PointerEventData eventData) => OnCellViewClick();
}

/// <summary>The sample level list: 1000 entries "Level 0" to "Level 999", cells 100 high.</summary>
public sealed class LevelMenu : InstantMenu, IExampleScrollerDataSource
{
    public const int Count = 1000;
    public const float CellSize = 100f;

    public ExampleScroller? scroller;
    public LevelCellView? _cellTemplate;
    public ILoadingScreen? loadingScreen;

    private readonly List<LevelData> _dataList = new();
    private GameKernel? _kernel;

    [Inject]
    public void Construct(GameKernel kernel) => _kernel = kernel;

    public IReadOnlyList<LevelData> dataList => _dataList;

    protected override void InitializeInternal()
    {
        if (scroller is null)
            return;
        scroller.Delegate = this;
        _dataList.Clear();
        for (var i = 0; i < Count; i++)
            _dataList.Add(new LevelData(i, "Level " + i));
        scroller.ReloadData();
    }

    public int GetNumberOfCells(ExampleScroller list) => _dataList.Count;

    public float GetCellViewSize(ExampleScroller list, int dataIndex) => CellSize;

    public ExampleCellView GetCellView(ExampleScroller list, int dataIndex, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(list);
        var cell = list.GetCellView(_cellTemplate ?? throw new InvalidOperationException("The level menu has no cell template."));
        cell.name = "Cell " + dataIndex;
        cell._kernel = _kernel;
        cell._loadingScreen = loadingScreen;
        cell.Show(_dataList[dataIndex]);
        return cell;
    }
}
