using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Kernel.Utils;

namespace Dwellara.UI.Framework;

/// <summary>
/// What the framework's and the game's buttons share: press and hover state, the enclosing group and scroll view,
/// the pointer handlers, and the click feedback (effect and sound). Each family decides when a press may start and
/// what press and release do.
/// </summary>
public abstract class PressableButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerClickHandler
{
    public const string DefaultSound = "ui_button_click";

    public ParticleBehaviour? _onClickedFx;
    public bool _useCustomSound;
    public string _soundName = "";
    public ISoundService? soundService;

    public float TimeLastClick { get; protected set; }
    public bool IsPressedDown { get; protected set; }
    public bool IsPointerInside { get; protected set; }
    public CanvasGroup? ParentCanvas { get; private set; }
    public ScrollRect? ParentScroll { get; private set; }
    public bool IsHorizontalScroll { get; private set; }
    public bool IsVerticalScroll { get; private set; }

    /// <summary>Without a bound sound service the button stays silent.</summary>
    [Inject]
    public void InjectSound(ISoundService? sound = null)
    {
        if (sound is not null)
            soundService = sound;
    }

    /// <summary>Whether a press may start now.</summary>
    protected abstract bool CanStartPress { get; }

    protected abstract void StartClick();

    protected abstract void ReleaseClick();

    /// <summary>Finds the enclosing canvas group and scroll view and copies the scroll view's direction flags.</summary>
    protected void FindParents()
    {
        ParentCanvas = GetComponentInParent<CanvasGroup>();
        ParentScroll = GetComponentInParent<ScrollRect>();
        if (ParentScroll is not null)
        {
            IsHorizontalScroll = ParentScroll.horizontal;
            IsVerticalScroll = ParentScroll.vertical;
        }
    }

    protected override void OnDisable()
    {
        if (IsPressedDown)
            ReleaseClick();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        eventData.Use();
        if (CanStartPress && !IsPressedDown)
            StartClick();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        eventData?.Use();
        ReleaseClick();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        eventData.Use();
        IsPointerInside = true;
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        eventData.Use();
        IsPointerInside = false;
    }

    /// <summary>Nothing: the click is taken on release. Being a click handler lets the input filter report the tap.</summary>
    public void OnPointerClick(PointerEventData eventData) { }

    /// <summary>The particle effect when set, then the click sound (the custom one when asked, none when it is empty).</summary>
    protected void PlayClickFeedback()
    {
        _onClickedFx?.Play();
        var sound = _useCustomSound ? _soundName : DefaultSound;
        if (!string.IsNullOrEmpty(sound))
            soundService?.PlaySound(sound);
    }
}
