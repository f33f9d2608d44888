/*
 * Animates a toggle's change between a normal and an expanded look. The selected state lives in
 * the Toggle alone: Select, Deselect and IsSelected only write isOn, and the look follows when
 * onValueChanged reaches OnValueChanged. From there OnSelected or OnDeselected starts its
 * sequence, plays the sound and raises its event. SubscribeToEvents must have run, through
 * Initialize or Start, for any of this to happen.
 */
using System.Numerics;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>An expanding toggle over the toolkit's toggle on the same object: selected, it widens and takes its expanded look.</summary>
public class ButtonToggle : Behaviour
{
    public const float AnimationDuration = 0.2f;

    public UIEvent<bool> onSelected = new();
    public UIEvent<bool> onDeselected = new();
    public LayoutElement? _element;
    public Text? _label;
    public Image? _icon;
    public Image? _background;
    public CanvasGroup? _nameGroup;
    public Vector2 _normalSize;
    public Sprite? _normalBackground;
    public Color _normalBackgroundColor = Color.white;
    public Color _normalLabelColor = Color.white;
    public Vector2 _expandedSize;
    public Sprite? _expandedBackground;
    public Color _expandedBackgroundColor = Color.white;
    public Color _expandedLabelColor = Color.white;
    public AudioSource? _audioSource;

    private Toggle? _toggle;

    public bool IsSubscribedToEvents { get; private set; }

    /// <summary>
    /// Looked up on first use and then kept, so it works before Start; an object without a Toggle
    /// throws here.
    /// </summary>
    public Toggle Toggle => _toggle ??= GetComponent<Toggle>() ?? throw new System.InvalidOperationException($"'{name}' has no toggle.");

    public bool interactable
    {
        get => Toggle.interactable;
        set => Toggle.interactable = value;
    }

    public bool IsSelected
    {
        get => Toggle.isOn;
        set => Toggle.isOn = value;
    }

    public void Initialize() => SubscribeToEvents();

    protected override void Start() => SubscribeToEvents();

    public void SubscribeToEvents()
    {
        // Initialize and Start both subscribe. Removing the earlier listener first leaves one,
        // where two would play the animation and sound twice for a change.
        if (IsSubscribedToEvents)
            UnSubscribeToEvents();
        Toggle.onValueChanged.AddListener(OnValueChanged);
        IsSubscribedToEvents = true;
    }

    public void UnSubscribeToEvents()
    {
        Toggle.onValueChanged.RemoveListener(OnValueChanged);
        IsSubscribedToEvents = false;
    }

    public void Select() => Toggle.isOn = true;

    public void Deselect() => Toggle.isOn = false;

    public Sequence ShowPressedAnimation(float duration) => Tweens.Sequence().SetId(UIAnimations.TweenId);

    private void OnValueChanged(bool selected)
    {
        if (selected)
            OnSelected();
        else
            OnDeselected();
    }

    protected virtual void OnSelected()
    {
        SelectedAnimation(AnimationDuration);
        _audioSource?.Play();
        onSelected.Invoke(true);
    }

    protected virtual void OnDeselected()
    {
        DeselectedAnimation(AnimationDuration);
        _audioSource?.Play();
        onDeselected.Invoke(true);
    }

    /// <summary>
    /// With d = 0.2 the size and colours run from 0 to 0.2 s, and the name fades in from 0.15 to
    /// 0.2 s, when the button is nearly at full width. The expanded sprite is set at the start, so
    /// the widening already shows it.
    /// </summary>
    private Sequence SelectedAnimation(float d)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_element is not null)
            sequence.Insert(0f, _element.DOPreferredSize(_expandedSize, d).SetEase(Ease.OutQuad));
        sequence.InsertCallback(0f, () =>
        {
            if (_background is not null)
                _background.sprite = _expandedBackground;
        });
        Colours(sequence, _expandedBackgroundColor, _expandedLabelColor, d);
        if (_nameGroup is not null)
            sequence.Insert(0.75f * d, _nameGroup.DOFade(1f, 0.25f * d));
        return sequence;
    }

    /// <summary>
    /// Not a plain reversal. With d = 0.2 the name is gone by 0.05 s, the size shrinks from 0.02 to
    /// 0.2 s, and the expanded sprite stays until 0.18 s, when the button is almost back to its
    /// normal size.
    /// </summary>
    private Sequence DeselectedAnimation(float d)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_nameGroup is not null)
            sequence.Insert(0f, _nameGroup.DOFade(0f, 0.25f * d));
        Colours(sequence, _normalBackgroundColor, _normalLabelColor, d);
        if (_element is not null)
            sequence.Insert(0.1f * d, _element.DOPreferredSize(_normalSize, 0.9f * d).SetEase(Ease.OutQuad));
        sequence.InsertCallback(0.9f * d, () =>
        {
            if (_background is not null)
                _background.sprite = _normalBackground;
        });
        return sequence;
    }

    /// <summary>
    /// The icon takes the label's colour, so there is no separate icon colour to set. Each part is
    /// optional, and a missing one adds no tween.
    /// </summary>
    private void Colours(Sequence sequence, Color background, Color label, float d)
    {
        if (_background is not null)
            sequence.Insert(0f, _background.DOColor(background, d));
        if (_label is not null)
            sequence.Insert(0f, _label.DOColor(label, d));
        if (_icon is not null)
            sequence.Insert(0f, _icon.DOColor(label, d));
    }
}
