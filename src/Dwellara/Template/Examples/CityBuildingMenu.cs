/*
 * Lets a user try the building system by hand: a scrolling list picks the selected building, a
 * cycling template id picks what to create, and each button handler calls the system and prints
 * the outcome to a label. Construct supplies the services, then InitializeInternal resets the
 * selection, templates and labels. Tick runs per frame to finish due constructions and refresh the
 * timers. The menu is also the scroller's data source, so whatever adds or removes a building has
 * to reload the list. Labels and services are optional throughout, and a missing one makes the
 * step do nothing.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Systems;

namespace Dwellara.Template.Examples;

/// <summary>A building list cell: "Building " + id; a click selects the building.</summary>
public sealed class BuildingCellView : ExampleCellView, IPointerClickHandler
{
    public Text? _label;

    public Building? building { get; private set; }

    public Action<Building>? OnSelectedBuilding;

    public void SetData(Building value)
    {
        building = value ?? throw new ArgumentNullException(nameof(value));
        if (_label is not null)
            _label.text = "Building " + value.Id;
    }

    /// <summary>
    /// A click on a cell that was not given a building yet does nothing.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (building is not null)
            OnSelectedBuilding?.Invoke(building);
    }

    /// <summary>
    /// Drops the handler when the cell is deactivated, so an unused cell no longer refers to the
    /// menu; GetCellView sets it again on the next use.
    /// </summary>
    public override void OnDeactivated() => OnSelectedBuilding = null;
}

/// <summary>
/// The sample city menu: drives every operation of the building system on the selected building or the chosen
/// template, printing each result code, the selection's state, its timers and the player's resources.
/// </summary>
public sealed class CityBuildingMenu : InstantMenu, IExampleScrollerDataSource
{
    public const string NoSelection = "NO BUILDING SELECTED";
    public const float CellSize = 200f;

    public ExampleScroller? buildingsScroller;
    public BuildingCellView? _cellTemplate;
    public Text? templateIdLabel;
    public Text? timeLeftLabel;
    public Text? statsLabel;
    public Text? resultLabel;
    public Text? resourcesLabel;

    private BuildingSystem? _buildingSystem;
    private IGameStaticModel? _gameStaticModel;
    private UserController? _userController;
    /// <summary>
    /// Held by reference to the system's own object, which is why Tick can compare it with
    /// ReferenceEquals and the stats can read its current level.
    /// </summary>
    private Building? _selectedBuilding;
    private readonly List<string> _templateIds = new();
    /// <summary>
    /// Stays within the bounds of _templateIds unless that list is empty; it must go back to 0
    /// whenever the list is refilled.
    /// </summary>
    private int _templateIndex;

    [Inject]
    public void Construct(BuildingSystem buildingSystem, IGameStaticModel gameStaticModel, UserController userController)
    {
        _buildingSystem = buildingSystem ?? throw new ArgumentNullException(nameof(buildingSystem));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _userController = userController ?? throw new ArgumentNullException(nameof(userController));
    }

    public Building? selectedBuilding => _selectedBuilding;

    public IReadOnlyList<string> templateIds => _templateIds;

    /// <summary>The dropdown's chosen template id; empty without templates.</summary>
    public string selectedTemplateId => _templateIds.Count > 0 ? _templateIds[_templateIndex] : "";

    public string timeLeft => timeLeftLabel?.text ?? "";
    public string stats => statsLabel?.text ?? "";
    public string result => resultLabel?.text ?? "";
    public string resources => resourcesLabel?.text ?? "";

    protected override void InitializeInternal()
    {
        // The delegate is set before the reload below, so that the scroller can ask this menu for
        // its cells.
        if (buildingsScroller is not null)
            buildingsScroller.Delegate = this;
        _selectedBuilding = null;
        // Runs before the reload because the number of cells is the count of the system's
        // buildings.
        _buildingSystem?.Init();
        _templateIds.Clear();
        if (_gameStaticModel is not null)
            _templateIds.AddRange(_gameStaticModel.Buildings);
        _templateIndex = 0;
        ShowTemplate();
        buildingsScroller?.ReloadData();
        Set(timeLeftLabel, "");
        Set(resultLabel, "");
        Set(statsLabel, NoSelection);
        RefreshResources();
    }

    /// <summary>The dropdown: the next template id, round to the first.</summary>
    public void OnNextTemplateClick()
    {
        if (_templateIds.Count == 0)
            return;
        // With three templates, index 2 gives (2 + 1) % 3 = 0, back to the first. The guard above
        // also prevents a division by zero.
        _templateIndex = (_templateIndex + 1) % _templateIds.Count;
        ShowTemplate();
    }

    /// <summary>
    /// An id that is not in the list leaves the current choice as it was.
    /// </summary>
    public void SelectTemplate(string templateId)
    {
        var index = _templateIds.IndexOf(templateId);
        if (index < 0)
            return;
        _templateIndex = index;
        ShowTemplate();
    }

    public void OnCreateButtonClick() => Create(instantly: false);

    public void OnCreateInstantlyButtonClick() => Create(instantly: true);

    public void OnBuildButtonClick() => Build(instantly: false);

    public void OnBuildInstantlyButtonClick() => Build(instantly: true);

    /// <summary>
    /// Refreshes resources and stats whatever the code, unlike Build, which stops at an error.
    /// </summary>
    public void OnCancelButtonClick()
    {
        if (Selected() is not { } building || _buildingSystem is not { } system)
            return;
        var code = system.CancelBuild(building.Id!);
        ShowResult(code);
        // The level is read after the cancel. At -1, say, a successful cancel drops the selection
        // and reloads the list, so the stats return to "NO BUILDING SELECTED"; at 0 or above the
        // building stays selected.
        if (code == ErrorCodes.BuildingsNone && building.Level < 0)
        {
            _selectedBuilding = null;
            buildingsScroller?.ReloadData();
        }
        RefreshResources();
        RefreshStats();
    }

    public void OnFinishBuildInstantlyButtonClick()
    {
        if (Selected() is not { } building || _buildingSystem is not { } system)
            return;
        if (ShowResult(system.FinishBuildInstantly(building.Id!, true)))
            RefreshResources();
    }

    public void OnCollectResourcesButtonClick()
    {
        if (Selected() is not { } building || _buildingSystem is not { } system)
            return;
        // The system answers with an amount here, not a code, so the text is put together without
        // ShowResult.
        var amount = system.CollectResources(building.Id!);
        Set(resultLabel, "SUCCESS, resources collected: " + amount.ToString(CultureInfo.InvariantCulture)
                         + ", resource id: " + ProducedAt(building));
        RefreshResources();
    }

    public void OnBoostProductionButtonClick()
    {
        if (Selected() is not { } building || _buildingSystem is not { } system)
            return;
        if (ShowResult(system.BoostProduction(building.Id!)))
            RefreshResources();
    }

    /// <summary>
    /// Updates the stats at once; the timer label follows at the next Tick.
    /// </summary>
    public void SetSelectedBuilding(Building building)
    {
        _selectedBuilding = building;
        RefreshStats();
    }

    /// <summary>
    /// The frame time is not needed, because the remaining times are asked from the building
    /// system.
    /// </summary>
    protected override void TickInternal(float deltaTime) => Tick();

    /// <summary>
    /// One frame: finishes every construction whose time is up (printing the code), keeps boosts current, then
    /// shows the selection's timers.
    /// </summary>
    public void Tick()
    {
        if (_buildingSystem is not { } system)
            return;
        system.Update();
        // Walks a copy, since finishing a construction may change the system's list, and a list
        // changed while it is enumerated throws.
        foreach (var building in system.buildings.ToList())
        {
            // A building still under construction falls through to the boost check. One that
            // finishes in this frame skips it until the next Tick.
            if (building.IsBuilding && system.CheckBuildCompletion(building.Id!))
            {
                ShowResult(system.FinishBuild(building.Id!, true));
                if (ReferenceEquals(building, _selectedBuilding))
                    RefreshStats();
            }
            else if (building.IsBoosted)
            {
                system.UpdateBoostState(building.Id!);
            }
        }
        if (_selectedBuilding is not { } selected)
        {
            Set(timeLeftLabel, NoSelection);
            return;
        }
        // The system is asked for a time only while the matching state is on; otherwise the label
        // reads "0s". With 42 seconds of building left and no boost it shows "BUILD TIME LEFT:
        // 42s, BOOST TIME LEFT: 0s".
        var build = selected.IsBuilding ? Seconds(system.CalculateBuildRemainingTime(selected.Id!, selected.Level)) : "0s";
        var boost = selected.IsBoosted ? Seconds(system.CalculateRemainingBoostTime(selected.Id!)) : "0s";
        Set(timeLeftLabel, "BUILD TIME LEFT: " + build + ", BOOST TIME LEFT: " + boost);
    }

    public int GetNumberOfCells(ExampleScroller scroller) => _buildingSystem?.buildings.Count ?? 0;

    public float GetCellViewSize(ExampleScroller scroller, int dataIndex) => CellSize;

    /// <summary>
    /// The system can be taken as present, because GetNumberOfCells returns 0 without it. The
    /// handler is assigned, not added, so a reused cell calls the menu once per click.
    /// </summary>
    public ExampleCellView GetCellView(ExampleScroller scroller, int dataIndex, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(scroller);
        var cell = scroller.GetCellView(_cellTemplate ?? throw new InvalidOperationException("The city menu has no cell template."));
        cell.name = "Cell " + dataIndex;
        cell.SetData(_buildingSystem!.buildings[dataIndex]);
        cell.OnSelectedBuilding = SetSelectedBuilding;
        return cell;
    }

    /// <summary>
    /// Gets a fresh id for the chosen template from the system, then creates under it. Resources
    /// and list are refreshed only on success; the new building is not selected, so a click in the
    /// list has to do that.
    /// </summary>
    private void Create(bool instantly)
    {
        if (_buildingSystem is not { } system || selectedTemplateId.Length == 0)
            return;
        var templateId = selectedTemplateId;
        var id = system.GetNewBuildingId(templateId);
        var code = instantly ? system.CreateInstantly(id, templateId, true) : system.Create(id, templateId, true);
        if (!ShowResult(code))
            return;
        RefreshResources();
        buildingsScroller?.ReloadData();
    }

    /// <summary>
    /// Passes the building's present level, not a target one. After an error only the result label
    /// changes.
    /// </summary>
    private void Build(bool instantly)
    {
        if (Selected() is not { } building || _buildingSystem is not { } system)
            return;
        var code = instantly ? system.BuildInstantly(building.Id!, building.Level, true) : system.Build(building.Id!, building.Level, true);
        if (!ShowResult(code))
            return;
        RefreshResources();
        RefreshStats();
    }

    /// <summary>
    /// Has a side effect: without a selection it prints the error. Handlers call it first, so the
    /// user sees that message even when the system is missing.
    /// </summary>
    private Building? Selected()
    {
        if (_selectedBuilding is null)
            Set(resultLabel, "ERROR: " + NoSelection);
        return _selectedBuilding;
    }

    /// <summary>
    /// BuildingsNone is the success code. Any other is printed as a number, 12 as "ERROR: 12" for
    /// instance, and gives false so that callers can skip their refresh.
    /// </summary>
    private bool ShowResult(int code)
    {
        Set(resultLabel, code == ErrorCodes.BuildingsNone ? "SUCCESS" : "ERROR: " + code.ToString(CultureInfo.InvariantCulture));
        return code == ErrorCodes.BuildingsNone;
    }

    private void RefreshStats() => Set(statsLabel, _selectedBuilding is { } b
        ? b.Id + ", template: " + b.TemplateId + ", level: " + b.Level.ToString(CultureInfo.InvariantCulture)
        : NoSelection);

    public void RefreshResources()
    {
        if (_gameStaticModel is null || _userController is null)
            return;
        Set(resourcesLabel, string.Join(", ", _gameStaticModel.Resources.Select(r =>
            r + ": " + _userController.GetResourceAmount(r).ToString(CultureInfo.InvariantCulture))));
    }

    private void ShowTemplate() => Set(templateIdLabel, selectedTemplateId);

    private static string ProducedAt(Building building)
    {
        try
        {
            // The lookup may throw for the building's level; the result line then simply ends with
            // an empty resource id.
            return building.GetResourceProduced(building.Level) ?? "";
        }
        catch (System.IO.InvalidDataException)
        {
            return "";
        }
    }

    private static string Seconds(int seconds) => seconds.ToString(CultureInfo.InvariantCulture) + "s";

    private static void Set(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }
}
