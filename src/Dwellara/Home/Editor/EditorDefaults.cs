using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Home.Editor;

/// <summary>
/// The editor's own screen driver for any scene: gestures become editor touches while a listener is set, and the
/// element under a point is the <see cref="IEditorElement"/> on the object a camera ray hits on the selectable layers.
/// </summary>
public class DefaultScreenDriverService : Behaviour, IScreenDriverService
{
    public Camera? _camera;
    public int _selectableLayer = Physics.DefaultRaycastLayers;

    private readonly GestureScreenDriver _driver = new(o => o.GetComponent<IEditorElement>());

    public bool IsListening => _driver.IsListening;

    public void Initialize(Camera? camera) => _camera = camera;

    public Camera? GetCamera() => _camera;

    public void EnableScreen(ITouchEventListener screenEventListener) => _driver.EnableScreen(screenEventListener);

    public void DisableScreen() => _driver.DisableScreen();

    public IEditorElement? GetElementAt(Vector2 position)
    {
        _driver.Camera = _camera;
        _driver.SelectableLayer = _selectableLayer;
        return _driver.GetElementAt(position);
    }

    public bool IsOverUserInterface(Vector2 position) => _driver.IsOverUserInterface(position);
}

/// <summary>The editor's grid checker as a scene component: the grids set on it, walked in order.</summary>
public class GridCheckerListService : Behaviour, IGridCheckerService
{
    public List<GridFromScreen> _grids = new();

    private readonly GridListChecker _checker = new();

    public IReadOnlyList<GridFromScreen> Grids => _checker.Grids;

    /// <summary>Keeps the driver and initialises every grid of the list.</summary>
    public void Initialize(IScreenDriverService screenForEditor)
    {
        _checker.Initialize(screenForEditor);
        _checker.SetGridList(_grids);
    }

    public void ShowGrids() => _checker.ShowGrids();

    public void HideGrids() => _checker.HideGrids();

    public GridFromScreen? Check(Vector2 screenPoint, uint validGrids, out Vector3 worldPosition) =>
        _checker.Check(screenPoint, validGrids, out worldPosition);

    public GridFromScreen? GetGrid(IEditorElement element) => _checker.GetGrid(element);
}

/// <summary>
/// The editor's default position checker: a pose is valid when an overlap box of the element's collider (centred at
/// its position plus the collider's offset, not rotated, turned by the element's rotation) finds at most the element's
/// own box on the checked layers.
/// </summary>
public class ElementCheckerOverlapColliders : Behaviour, IElementPositionCheckerService
{
    public const int _MAX_RESULTS = 16;
    public const string NoBoxLine = "ElementCheckerOverlapColliders only supports BoxCollider in IEditorElements";

    public int _maskToOverlap = Physics.AllLayers;

    /// <summary>Where a missing box is reported; the engine's log when none is set.</summary>
    public Engine.Logging.ILog? log;

    private readonly Collider[] _results = new Collider[_MAX_RESULTS];

    public bool CheckValid(IEditorElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.GetCollider() is not { } box)
        {
            (log ?? Engine.Hosting.EngineLoop.Current.Log).Error(NoBoxLine);
            return true;
        }
        var found = Physics.OverlapBoxNonAlloc(element.GetPosition() + box.center, box.size * 0.5f, _results, element.GetRotation(), _maskToOverlap);
        return found < 2;
    }
}

/// <summary>
/// A scene host for trying the editor on its own: enable and disable buttons, a label with the selected element's
/// name and the operation buttons (interactive only while editing).
/// </summary>
public class EditorComponent : Behaviour, IEditorEventListener
{
    public DefaultScreenDriverService? _screenDriver;
    public GridCheckerListService? _gridChecker;
    public ElementCheckerOverlapColliders? _overlapChecker;
    public Button? _enableButton;
    public Button? _disableButton;
    public Text? _selectedLabel;
    public Button[] _operationButtons = Array.Empty<Button>();

    private EditorController? _editor;

    public EditorController? Editor => _editor;

    protected override void Start()
    {
        if (_screenDriver is null || _gridChecker is null || _overlapChecker is null)
            throw new InvalidOperationException($"{name} needs its screen driver, grid checker and overlap checker.");
        _gridChecker.Initialize(_screenDriver);
        _editor = new EditorController(_screenDriver, _gridChecker, _overlapChecker, this);
        DisableEditor();
    }

    public void EnableEditor()
    {
        _editor?.StartEditing();
        SetButtons(editing: true);
        _gridChecker?.ShowGrids();
    }

    public void DisableEditor()
    {
        _editor?.EndEditing();
        SetButtons(editing: false);
        _gridChecker?.HideGrids();
    }

    public void Rotate(float degrees) => _editor?.Rotate(degrees);

    public void SearchValidPosition() => _editor?.SearchForValidPositionInCurrentGrid();

    public void OnElementSelected(IEditorElement element)
    {
        if (_selectedLabel is not null)
            _selectedLabel.text = element.GetCollider()?.gameObject.name ?? "";
    }

    public void OnElementUnselected(IEditorElement element)
    {
        if (_selectedLabel is not null)
            _selectedLabel.text = "";
    }

    public void OnElementUnselectedWithoutPosition(IEditorElement element) =>
        throw new NotImplementedException("The sample host does not handle an element released without a valid pose.");

    private void SetButtons(bool editing)
    {
        if (_enableButton is not null)
            _enableButton.interactable = !editing;
        if (_disableButton is not null)
            _disableButton.interactable = editing;
        foreach (var button in _operationButtons)
            button.interactable = editing;
    }
}

/// <summary>A sample element: a mesh with a normal, a selected and an invalid material and the box collider found at start.</summary>
public class ExampleEditorElement : Behaviour, IEditorElement
{
    public MeshRenderer? _renderer;
    public Material? _normalMaterial;
    public Material? _selectedMaterial;
    public Material? _invalidMaterial;
    public uint _mask = uint.MaxValue;

    private BoxCollider? _collider;

    protected override void Start() => _collider = GetComponent<BoxCollider>();

    public Vector3 GetPosition() => transform.position;

    public void SetPosition(Vector3 newPosition) => transform.position = newPosition;

    public Quaternion GetRotation() => transform.rotation;

    public void SetRotation(Quaternion newRotation) => transform.rotation = newRotation;

    public Vector3 GetNormal() => transform.up;

    public void SetNormal(Vector3 newNormal) => transform.up = newNormal;

    public void Rotate(float degrees) => transform.Rotate(0f, degrees, 0f, Space.Self);

    public BoxCollider? GetCollider() => _collider ??= GetComponent<BoxCollider>();

    public uint GetGridMask() => _mask;

    public void MarkAsSelected() => Show(_selectedMaterial);

    public void MarkAsUnSelected() => Show(_normalMaterial);

    public void MarkAsValid() => Show(_selectedMaterial);

    public void MarkAsInvalid() => Show(_invalidMaterial);

    private void Show(Material? material)
    {
        if (_renderer is not null && material is not null)
            _renderer.sharedMaterial = material;
    }
}

/// <summary>Keeps its object's box collider for debug drawing: the box's world centre and its unturned size, in red.</summary>
public class ColliderResolver : Behaviour
{
    public static readonly Color WireColor = new(1f, 0f, 0f, 1f);

    private BoxCollider? _collider;

    public BoxCollider? Collider => _collider ??= GetComponent<BoxCollider>();

    /// <summary>The wire cube to draw: the centre in world space, the size not rotated; none without a box.</summary>
    public (Vector3 Centre, Vector3 Size, Color Color)? GetWireCube() =>
        Collider is { } box ? (transform.TransformPoint(box.center), box.size, WireColor) : null;
}

/// <summary>Runs a material's colour from one colour to another and back, linearly, without end.</summary>
public class GridMaterialAnimation : Behaviour
{
    public Material? _material;
    public Color _color1 = Color.white;
    public Color _color2 = Color.white;
    public float _duration = 1f;

    private Tween? _tween;

    protected override void Start()
    {
        if (_material is null)
            return;
        _material.color = _color1;
        _tween = _material.DOColor(_color2, _duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => _tween?.Kill();
}
