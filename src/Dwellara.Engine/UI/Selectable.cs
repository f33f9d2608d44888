/*
 * Pointer and selection handlers only record three flags, and currentSelectionState folds them,
 * together with the interactable check, into one state each time it is read. Nothing is pushed to
 * the graphic: TintColor works out the colour on demand, and a graphic assigned as target gets a
 * reference back to its selectable. Button and Toggle add the action: left clicks and submits meet
 * in one private method that checks IsActive and IsInteractable before it acts.
 */
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Engine.UI;

/// <summary>The tints of a selectable's states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>
    /// TintColor multiplies the chosen tint by this. A block made with new ColorBlock() has 0 here,
    /// so start from defaultColorBlock and change what differs.
    /// </summary>
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a new struct at each read, so editing the result changes no other block. The greys
    /// are 245/255 and 200/255, and the disabled alpha is 128/255.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the widgets the pointer presses: tracks hover, press and selection, and tints its target graphic by state
/// (normal, highlighted, pressed, selected, disabled). It is interactable when <see cref="interactable"/> is set and
/// no canvas group above forbids it.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    /// <summary>
    /// Set by every assignment, even of null, so that a deliberate null is kept and the getter does
    /// not look up a graphic in its place.
    /// </summary>
    private bool _targetChosen;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by state (the object's own graphic unless set).</summary>
    public Graphic? targetGraphic
    {
        get
        {
            // The lookup runs at most once: its result goes through the setter, which marks the
            // target as chosen even when no graphic was found. A graphic added to the object later
            // must therefore be assigned by hand. Before there is a game object, or after
            // destruction, the lookup is put off.
            if (!_targetChosen && _gameObject is not null && !_destroyed)
                targetGraphic = GetComponent<Graphic>();
            return _targetGraphic.IsAlive() ? _targetGraphic : null;
        }
        set
        {
            _targetChosen = true;
            _targetGraphic = value;
            if (value is not null)
                value._tintOwner = this;
        }
    }

    /// <summary>The target graphic as an image.</summary>
    public Image? image => targetGraphic as Image;

    public Transition transition { get; set; } = Transition.ColorTint;

    /// <summary>
    /// The block is a struct, so one tint is changed by copying the block, editing the copy and
    /// assigning it back.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    protected bool hasSelection { get; private set; }

    /// <summary>Interactable and allowed by every canvas group above.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>
    /// The order of the tests is the priority of the states. A widget that is hovered, selected and
    /// pressed reads Pressed; if it stops being interactable during the press it reads Disabled,
    /// and Pressed again if it is re-enabled before the release, because the flags are kept.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown)
                return SelectionState.Pressed;
            if (hasSelection)
                return SelectionState.Selected;
            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The tint the target graphic draws with now.</summary>
    internal Color TintColor
    {
        get
        {
            // White is the neutral tint, used when the transition does not colour by state.
            if (transition != Transition.ColorTint)
                return Color.white;
            var block = colors;
            var c = currentSelectionState switch
            {
                SelectionState.Disabled => block.disabledColor,
                SelectionState.Pressed => block.pressedColor,
                SelectionState.Selected => block.selectedColor,
                SelectionState.Highlighted => block.highlightedColor,
                _ => block.normalColor,
            };
            return c * block.colorMultiplier;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // The read is made for its side effect: the getter finds the object's own graphic and the
        // setter links it to this selectable before anyone else asks for it.
        _ = targetGraphic;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        // Selection is skipped while the event system reports that it is already selecting, so a
        // press does not start a second selection inside the first.
        if (IsInteractable() && EventSystem.current is { } system && !system.alreadySelecting)
            system.SetSelectedGameObject(gameObject, eventData);
        // Recorded even when the widget is not interactable; the state still reads Disabled, since
        // that test comes first.
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Only the left button sets the flag, so only its release clears it: letting go of the
        // right button during a left press leaves the widget pressed.
        if (eventData.button == PointerEventData.InputButton.Left)
            isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnSelect(BaseEventData eventData) => hasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => hasSelection = false;

    /// <summary>
    /// Clears the flags here instead of waiting for exit, release or deselect events; a flag left
    /// set would show the widget as hovered, pressed or selected when it is enabled again.
    /// </summary>
    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
    }

    public enum Transition
    {
        None = 0,
        ColorTint = 1,
    }

    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }
}

/// <summary>Raises <see cref="onClick"/> on a click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private UIEvent _onClick = new();

    public UIEvent onClick
    {
        get => _onClick;
        // Null becomes an empty event, so Press can invoke it without a check.
        set => _onClick = value ?? new UIEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActive() || !IsInteractable())
            return;
        _onClick.Invoke();
    }

    /// <summary>
    /// Gives this button an event of its own without listeners. If a copy kept the reference, a
    /// listener added to one button would also run for the other.
    /// </summary>
    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _onClick = new UIEvent();
    }
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; its <see cref="graphic"/> (the check mark) shows only when on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private Graphic? _graphic;
    private UIEvent<bool> _onValueChanged = new();

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            // The new graphic takes on the current value at once; the one it replaces keeps the
            // alpha it had.
            _graphic = value;
            PlayEffect();
        }
    }

    public UIEvent<bool> onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new UIEvent<bool>();
    }

    /// <summary>Setting a new value shows it and raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the value and shows it without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // An equal value ends here, so listeners hear of real changes only.
        if (_isOn == value)
            return;
        // Stored and shown before the event is raised, so a listener that reads isOn gets the new
        // value.
        _isOn = value;
        PlayEffect();
        if (notify)
            _onValueChanged.Invoke(_isOn);
    }

    private void PlayEffect()
    {
        // Hides the mark through its alpha and leaves its object active. A missing or destroyed
        // graphic is skipped, and the value still changes.
        if (_graphic.IsAlive())
            _graphic!.rendererAlpha = _isOn ? 1f : 0f;
    }

    protected override void OnEnable() => PlayEffect();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable())
            return;
        // Goes through the property, so a click or submit notifies listeners just as an assignment
        // does.
        isOn = !isOn;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _onValueChanged = new UIEvent<bool>();
    }
}
