using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Ads;
using Dwellara.UI.Framework;
using GameKernel = Dwellara.Kernel.Tasks.Kernel;

namespace Dwellara.Template.Examples;

/// <summary>The template's own main menu (not the game's main screen): its Video button asks for a rewarded video.</summary>
public sealed class MainMenu : InstantMenu
{
    public const string VideoPlacement = "MAIN_MENU";

    /// <summary>Where the menu finds the scene's container on its first initialisation.</summary>
    public Func<IContainer?>? containerSource;

    public DwellaraButtonBase? _videoButton;

    private IContainer? _container;
    private VideoAdSystem? _videoAdSystem;
    private bool _found;

    public VideoAdSystem? videoAdSystem => _videoAdSystem;

    protected override void InitializeInternal()
    {
        if (_found)
            return;
        _found = true;
        _container = containerSource?.Invoke();
        _videoAdSystem = _container?.TryResolve<VideoAdSystem>();
    }

    public void OnVideoAdsButtonClick()
    {
        if (_videoAdSystem is null)
        {
            Debug.LogWarning("#Video# This scene has no video-ad system: no rewarded video for " + VideoPlacement + ".");
            return;
        }
        _videoAdSystem.ShowVideo(VideoPlacement);
    }

    public void OnSalesButtonClicked()
    {
    }

    protected override void ShowInstantlyInternal()
    {
    }

    protected override void HideInstantlyInternal()
    {
    }
}

/// <summary>The template's own settings menu (not the game's settings screen).</summary>
public sealed class SettingsMenu : InstantMenu
{
    protected override void ShowInstantlyInternal()
    {
    }

    protected override void HideInstantlyInternal()
    {
    }
}

/// <summary>The template's loading screen: a progress bar that fades in, tells the kernel when it is shown, and fades out.</summary>
public sealed class DefaultLoadingScreen : Behaviour, ILoadingScreen
{
    public const float FadeSeconds = 0.2f;

    public GameKernel? kernel;
    public CanvasGroup? group;

    /// <summary>The bar's fill; its right anchor follows the progress.</summary>
    public RectTransform? barFill;

    private Tween? _fade;
    private float _progress;

    public bool IsVisible { get; private set; }

    [Inject]
    public void Construct(GameKernel sceneKernel) => kernel = sceneKernel;

    public float Progress
    {
        get => _progress;
        set
        {
            _progress = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (barFill is not null)
                barFill.anchorMax = new Vector2(_progress, barFill.anchorMax.Y);
        }
    }

    public void Show(bool wasTransitioning)
    {
        if (IsVisible && !wasTransitioning)
        {
            Debug.LogWarning("The loading screen is already shown.");
            return;
        }
        _fade?.Kill();
        IsVisible = true;
        Progress = 0f;
        gameObject.SetActive(true);
        if (group is null)
        {
            kernel?.MarksLoadingScreenAsShown();
            return;
        }
        group.alpha = 0f;
        _fade = group.DOFade(1f, FadeSeconds).OnComplete(() => kernel?.MarksLoadingScreenAsShown());
    }

    public void Hide(bool wasTransitioning)
    {
        if (!IsVisible && !wasTransitioning)
        {
            Debug.LogWarning("The loading screen is already hidden.");
            return;
        }
        _fade?.Kill();
        IsVisible = false;
        if (group is null)
        {
            gameObject.SetActive(false);
            return;
        }
        _fade = group.DOFade(0f, FadeSeconds).OnComplete(() => gameObject.SetActive(false));
    }
}

/// <summary>The template's menu behaviour of a scene; its GUI pass draws nothing.</summary>
public sealed class GameTemplateMenu : Behaviour
{
    protected override void OnGUI()
    {
    }
}

/// <summary>Shows the game's events as notifications; the template's shows none.</summary>
public sealed class UINotificationController : Behaviour
{
    public void OnGameEvent(string text)
    {
    }
}

/// <summary>Binds the scene's colour library, one instance.</summary>
public sealed class DIColorLibraryInstaller : IInstaller
{
    public readonly ColorLibrary colorLibrary;

    public DIColorLibraryInstaller(ColorLibrary colorLibrary) =>
        this.colorLibrary = colorLibrary ?? throw new ArgumentNullException(nameof(colorLibrary));

    public void InstallBindings(IBinder binder) => binder.Instance(colorLibrary).As<IColorLibrary>();
}
