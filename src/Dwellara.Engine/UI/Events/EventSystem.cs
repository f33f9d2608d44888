using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI.Events;

/// <summary>
/// Owns the selection and runs its input module at the input step of each frame (before gestures and Update).
/// The first enabled event system of the engine is <see cref="current"/>.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private readonly List<BaseInputModule> _modules = new();
    private GameObject? _currentSelected;
    private BaseInputModule? _currentInputModule;
    private BaseEventData? _dummyData;
    private bool _selecting;

    /// <summary>The engine's first enabled event system, or null.</summary>
    public static EventSystem? current
    {
        get => EngineLoop.CurrentOrNull is { } engine ? UiToolkit.For(engine).CurrentEventSystem : null;
        set
        {
            if (value is not null)
                UiToolkit.Of(value).MakeCurrent(value);
        }
    }

    /// <summary>Pixels a pointer moves from its press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Kept for the navigation settings; the pointer module sends no navigation events.</summary>
    public bool sendNavigationEvents { get; set; } = true;

    public GameObject? firstSelectedGameObject { get; set; }

    public GameObject? currentSelectedGameObject => _currentSelected.IsAlive() ? _currentSelected : null;

    public BaseInputModule? currentInputModule => _currentInputModule;

    /// <summary>True while a selection change is being delivered.</summary>
    public bool alreadySelecting => _selecting;

    /// <summary>Selects an object: deselect goes to the old one, select to the new one. Re-entrant calls are refused.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        if (_selecting)
        {
            Engine.Log.Error($"Attempted to select {selected?.name} while already selecting an object.", new LogContext(this));
            return;
        }
        _selecting = true;
        try
        {
            pointer ??= BaseData();
            if (ReferenceEquals(selected, currentSelectedGameObject))
                return;
            ExecuteEvents.Execute(currentSelectedGameObject, pointer, ExecuteEvents.deselectHandler);
            _currentSelected = selected;
            ExecuteEvents.Execute(selected, pointer, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    private BaseEventData BaseData()
    {
        var data = _dummyData ??= new BaseEventData(this);
        data.Reset();
        return data;
    }

    /// <summary>Every UI hit at the event's position, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        UiToolkit.Of(this).Raycast(eventData.position, raycastResults, null);
    }

    /// <summary>Every UI hit at a screen position, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        UiToolkit.Of(this).Raycast(screenPosition, raycastResults, null);
    }

    /// <summary>True when the mouse is over a UI object (as of this frame's input step).</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerInputModule.kMouseLeftId);

    /// <summary>True when that pointer is over a UI object (as of this frame's input step).</summary>
    public bool IsPointerOverGameObject(int pointerId) => _currentInputModule is not null && _currentInputModule.IsPointerOverGameObject(pointerId);

    /// <summary>True when a UI graphic that takes hits lies under the screen position now.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => UiToolkit.Of(this).IsPointerOverUI(screenPosition);

    /// <summary>Re-reads the input modules on this object; the first enabled one becomes the current module.</summary>
    public void UpdateModules()
    {
        gameObject.GetComponents(_modules);
        for (var i = _modules.Count - 1; i >= 0; i--)
        {
            if (!_modules[i].IsActive())
                _modules.RemoveAt(i);
        }
    }

    /// <summary>The input step: runs the current input module.</summary>
    internal void Process()
    {
        if (!isActiveAndEnabled)
            return;
        BaseInputModule? next = null;
        for (var i = 0; i < _modules.Count; i++)
        {
            if (_modules[i].IsActive() && _modules[i].IsModuleSupported() && (_modules[i].ShouldActivateModule() || ReferenceEquals(_modules[i], _currentInputModule)))
            {
                next = _modules[i];
                break;
            }
        }
        if (!ReferenceEquals(next, _currentInputModule))
        {
            _currentInputModule?.DeactivateModule();
            _currentInputModule = next;
            next?.ActivateModule();
        }
        if (_currentInputModule.IsAlive() && _currentInputModule!.IsActive())
            _currentInputModule.Process();
    }

    protected override void OnEnable()
    {
        UiToolkit.Of(this).RegisterEventSystem(this);
        UpdateModules();
    }

    protected override void Start()
    {
        if (firstSelectedGameObject is not null && currentSelectedGameObject is null)
            SetSelectedGameObject(firstSelectedGameObject);
    }

    protected override void OnDisable()
    {
        _currentInputModule?.DeactivateModule();
        _currentInputModule = null;
        UiToolkit.Of(this).UnregisterEventSystem(this);
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _currentSelected = null;
        _currentInputModule = null;
        _dummyData = null;
    }
}
