using System;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI.Events;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Framework;
using GameDebug = Dwellara.Kernel.Utils.Debug;

namespace Dwellara.Game.Selection;

/// <summary>
/// Turns a tap on the world into an action: a ray from the game camera through the tap finds the first tappable
/// object, the current filter (set by the tutorials) decides whether it may act, and its kind says what happens.
/// </summary>
public sealed class SelectSystem
{
    public const string NoCameraAssertion = "No camera reference was set for select system.";
    public const string UndefinedClickAssertion = "DoClick isn't defined for type: ";
    public static readonly string[] SelectableLayers = { "Gameplay", "GameDecoration", "Characters" };

    private readonly IAssertionSystem _assertionSystem;
    private readonly IGameScreens _screens;
    private readonly FilteredInputModule? _inputFilter;
    private readonly ISelectActions? _actions;
    private GestureRecognizer? _gestures;
    private int _layerMask;

    /// <param name="screens">Whether a menu covers the world.</param>
    /// <param name="actions">What the taps open; a tap with no one to open it is logged.</param>
    public SelectSystem(IAssertionSystem assertionSystem, IGameScreens screens, FilteredInputModule? inputFilter = null, ISelectActions? actions = null)
    {
        _assertionSystem = assertionSystem ?? throw new ArgumentNullException(nameof(assertionSystem));
        _screens = screens ?? throw new ArgumentNullException(nameof(screens));
        _inputFilter = inputFilter;
        _actions = actions;
    }

    public Camera? GameCamera { get; set; }

    /// <summary>A tap on a character that passed the filter, with its id; heard by the features that own characters.</summary>
    public event Action<string>? CharacterTapped;

    public SelectController.eType filterType { get; set; } = SelectController.eType.NONE;

    public bool IsListening => _gestures is not null;

    public void Initialize()
    {
        filterType = SelectController.eType.NONE;
        _layerMask = LayerMask.GetMask(SelectableLayers);
        if (_gestures is not null)
            return;
        _gestures = GestureRecognizer.Current;
        _gestures.SimpleTap.Subscribe(OnSimpleTap);
    }

    public void Dispose()
    {
        GameCamera = null;
        _gestures?.SimpleTap.Unsubscribe(OnSimpleTap);
        _gestures = null;
    }

    /// <summary>Called every frame by the hub; taps arrive through the gesture events.</summary>
    public void Tick(float deltaTime)
    {
    }

    public void Filter(SelectController.eType type) => filterType = type;

    public void Unfilter() => filterType = SelectController.eType.NONE;

    /// <summary>A tap that lands on the UI belongs to the UI.</summary>
    public void OnSimpleTap(Vector2 position)
    {
        var events = EventSystem.current;
        if (events is not null)
        {
            var hits = new System.Collections.Generic.List<RaycastResult>();
            events.RaycastAll(position, hits);
            if (hits.Count > 0)
                return;
        }
        Click(position);
    }

    public void Click(Vector2 position)
    {
        var events = EventSystem.current;
        if (events is null || events.IsPointerOverGameObject() || _screens.ShouldBlockSelectSystem())
            return;
        var camera = GameCamera;
        if (camera is null)
        {
            _assertionSystem.IsTrue(false, NoCameraAssertion);
            return;
        }
        if (!camera.isActiveAndEnabled)
            return;
        if (!Physics.Raycast(camera.ScreenPointToRay(position), out var hit, float.PositiveInfinity, _layerMask))
            return;
        var controller = hit.transform?.gameObject.GetComponent<SelectController>();
        if (controller is not null && Passes(controller))
            DoClick(controller);
    }

    public bool Passes(SelectController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return filterType switch
        {
            SelectController.eType.INVALID => false,
            SelectController.eType.NONE => true,
            SelectController.eType.MANUAL_BLOCK => controller.gameObject.name == _inputFilter?.clickableObject
                                                    || controller.type == SelectController.eType.MANUAL_BLOCK,
            _ => controller.type == filterType,
        };
    }

    private void DoClick(SelectController controller)
    {
        switch (controller.type)
        {
            case SelectController.eType.DECORATION:
                GameDebug.Log("#Select# Decoration tapped: " + controller.id);
                break;
            case SelectController.eType.SHOP_DECORATION:
                Act(a => a.ShowShopDecorationPurchase(controller.id), controller);
                break;
            case SelectController.eType.CHARACTER:
                // A listener (the VIP visitor) takes the tap; the actions hear only a tap nobody listens for.
                var listened = CharacterTapped is not null;
                CharacterTapped?.Invoke(controller.id);
                if (controller.id == "POSTMAN")
                    Act(a => a.OpenDailyPrizes(), controller);
                else if (!listened)
                    Act(a => a.OnCharacterTapped(controller.id), controller);
                break;
            case SelectController.eType.MAILBOX:
                Act(a => a.OpenDailyPrizes(), controller);
                break;
            default:
                _assertionSystem.IsTrue(false, UndefinedClickAssertion + controller.type);
                break;
        }
    }

    private void Act(Action<ISelectActions> action, SelectController controller)
    {
        if (_actions is null)
        {
            GameDebug.LogWarning("#Select# Nothing opens a tap on " + controller.type + " '" + controller.id + "' yet");
            return;
        }
        action(_actions);
    }
}
