using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Views;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Development;

/// <summary>
/// The look editor: two figures side by side; the current one is dressed part by part and colour by colour, swapped
/// with the other and turned. Keys: Tab swaps, Q and E turn, Up and Down pick the part type, Left and Right wear the
/// previous or next part of it, C picks the colour part, and X wears its next colour.
/// </summary>
public sealed class CustomizationTest : Behaviour
{
    public const float RotationStep = 45f;

    public CustomPartViewProvider? _partViewProvider;
    public ICustomColorProvider? _colorProvider;
    public ICustomizationPersistentDataProvider? _persistentDataProvider;
    public Transform? _currentViewPoint;
    public Transform? _previousViewPoint;
    public Text? _statusLabel;

    /// <summary>The parts of the shown part type and the colours of the shown colour part, when the scene has buttons.</summary>
    public CustomPartButtonGroup? _partButtons;
    public CustomColorButtonGroup? _colorButtons;
    private bool _partsShown;
    private bool _colorsShown;

    private DwellaraCustomizationController? _currentController;
    private DwellaraCustomizationController? _previousController;
    private CustomPartStaticModel.eType _currentPartType = CustomPartStaticModel.eType.EYES;
    private CustomPartStaticModel.eCustomColorPart _currentColorType = CustomPartStaticModel.eCustomColorPart.EYES;

    public DwellaraCustomizationController? CurrentController => _currentController;

    public DwellaraCustomizationController? PreviousController => _previousController;

    public CharacterCustomizationView? CurrentView => _currentController?.View as CharacterCustomizationView;

    public CustomPartStaticModel.eType CurrentPartType => _currentPartType;

    public CustomPartStaticModel.eCustomColorPart CurrentColorType => _currentColorType;

    /// <summary>Makes the two figures ("First" current, on the current view point) and dresses them from their saved looks.</summary>
    public void Initialize()
    {
        var parts = _partViewProvider ?? throw new InvalidOperationException("The look editor needs its part view provider.");
        var colors = _colorProvider ?? throw new InvalidOperationException("The look editor needs its colour provider.");
        var looks = _persistentDataProvider ?? throw new InvalidOperationException("The look editor needs its look provider.");
        parts.Initialize();
        colors.Initialize();
        looks.Initialize();
        _currentController = Figure(LookEditorLooks.SecondId, parts, colors, looks);
        _previousController = Figure(LookEditorLooks.FirstId, parts, colors, looks);
        ShowParts();
        ShowColors();
        ChangeCurrentController();
    }

    /// <summary>Swaps the current and the other figure and places each on its view point.</summary>
    public void ChangeCurrentController()
    {
        (_currentController, _previousController) = (_previousController, _currentController);
        Place(_currentController, _currentViewPoint);
        Place(_previousController, _previousViewPoint);
        Refresh();
    }

    public void OnRotateLeftButtonClick() => Turn(RotationStep);

    public void OnRotateRightButtonClick() => Turn(-RotationStep);

    /// <summary>Shows the parts of the type; the buttons are made anew only for another type.</summary>
    public void SetCurrentPartType(CustomPartStaticModel.eType partType)
    {
        var changed = partType != _currentPartType || !_partsShown;
        _currentPartType = partType;
        if (changed)
            ShowParts();
        Refresh();
    }

    /// <summary>Shows the colours of the colour part; the buttons are made anew only for another part.</summary>
    public void SetCurrentColorType(CustomPartStaticModel.eCustomColorPart colorType)
    {
        var changed = colorType != _currentColorType || !_colorsShown;
        _currentColorType = colorType;
        if (changed)
            ShowColors();
        Refresh();
    }

    private void ShowParts()
    {
        if (_partButtons is null)
            return;
        var rows = _partViewProvider?.GetAllCustomPartsOfType(_currentPartType) ?? Array.Empty<CustomPartStaticModel>();
        _partButtons.Initialize(rows.Where(r => !string.IsNullOrEmpty(r.id)).Select(r => r.id!), id => id, id => OnPartButtonClick(id));
        _partsShown = true;
    }

    private void ShowColors()
    {
        if (_colorButtons is null)
            return;
        var all = _colorProvider?.GetAllColors(_currentColorType) ?? Array.Empty<CustomColorDynamicModel>();
        _colorButtons.Initialize(all.Select(c => (object)(c.TextureIndex, c.UIColor)), item => (((int, Color))item).Item1, i => OnColorButtonClick(i));
        _colorsShown = true;
    }

    /// <summary>Wears the part on the current figure.</summary>
    public bool OnPartButtonClick(string partId)
    {
        var worn = _currentController?.SetCustomPart(partId) ?? false;
        Refresh();
        return worn;
    }

    /// <summary>Wears the colour of that texture index on the current figure.</summary>
    public bool OnColorButtonClick(int index)
    {
        var changed = _currentController?.ChangeColor(_currentColorType, index) ?? false;
        Refresh();
        return changed;
    }

    /// <summary>Wears the part of the current type that comes <paramref name="step"/> places after the worn one.</summary>
    public bool WearNextPart(int step)
    {
        var rows = _partViewProvider?.GetAllCustomPartsOfType(_currentPartType);
        if (rows is null || rows.Count == 0 || _currentController is null)
            return false;
        var worn = rows.Select((row, i) => (row, i)).FirstOrDefault(p => _currentController.Model.EquippedParts.Values.Any(v => v.GetId() == p.row.id));
        var start = worn.row is null ? -1 : worn.i;
        var next = ((start + step) % rows.Count + rows.Count) % rows.Count;
        return OnPartButtonClick(rows[next].id ?? "");
    }

    /// <summary>Wears the next colour of the current colour part, wrapping to the first.</summary>
    public bool WearNextColor()
    {
        var all = _colorProvider?.GetAllColors(_currentColorType);
        if (all is null || all.Count == 0 || _currentController is null)
            return false;
        var now = _currentController.Model.GetColor(_currentColorType)?.TextureIndex ?? -1;
        return OnColorButtonClick((now + 1 + all.Count) % all.Count);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab))
            ChangeCurrentController();
        if (Input.GetKeyDown(KeyCode.Q))
            OnRotateLeftButtonClick();
        if (Input.GetKeyDown(KeyCode.E))
            OnRotateRightButtonClick();
        if (Input.GetKeyDown(KeyCode.UpArrow))
            SetCurrentPartType(Cycle(_currentPartType, 1));
        if (Input.GetKeyDown(KeyCode.DownArrow))
            SetCurrentPartType(Cycle(_currentPartType, -1));
        if (Input.GetKeyDown(KeyCode.RightArrow))
            WearNextPart(1);
        if (Input.GetKeyDown(KeyCode.LeftArrow))
            WearNextPart(-1);
        if (Input.GetKeyDown(KeyCode.C))
            SetCurrentColorType(Cycle(_currentColorType, 1));
        if (Input.GetKeyDown(KeyCode.X))
            WearNextColor();
    }

    private DwellaraCustomizationController Figure(string id, ICustomPartViewProvider parts, ICustomColorProvider colors,
        ICustomizationPersistentDataProvider looks)
    {
        var view = CharacterFigure.Create(id);
        var controller = new DwellaraCustomizationController(null, null, new CustomizationDynamicModel(id), looks, parts, colors);
        controller.Load();
        controller.Initialize(view);
        return controller;
    }

    private void Turn(float degrees)
    {
        if (_currentController?.GetVisualTransform() is { } figure)
            figure.localRotation = Quat.Euler(0f, degrees, 0f) * figure.localRotation;
    }

    private static void Place(DwellaraCustomizationController? controller, Transform? point)
    {
        if (controller?.GetVisualTransform() is not { } figure || point is null)
            return;
        figure.position = point.position;
        figure.rotation = point.rotation;
    }

    private void Refresh()
    {
        if (_partButtons is not null && _currentController is not null)
        {
            _partButtons.SetAllAsNotEquipped();
            foreach (var part in _currentController.Model.EquippedParts.Values)
            {
                if (part.GetId() is { } id)
                    _partButtons.SetAsEquipped(id);
            }
        }
        if (_statusLabel is null || _currentController is null)
            return;
        var worn = _currentController.Model.EquippedParts.Values.FirstOrDefault(p => p.GetCustomizableType() == _currentPartType)?.GetId() ?? "-";
        var color = _currentController.Model.GetColor(_currentColorType)?.TextureIndex ?? -1;
        _statusLabel.text = $"{_currentController.Model.CharacterId}  {_currentPartType}: {worn}  {_currentColorType}: {color}";
    }

    private static T Cycle<T>(T value, int step) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var i = Array.IndexOf(values, value);
        return values[((i + step) % values.Length + values.Length) % values.Length];
    }
}
