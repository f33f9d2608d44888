/*
 * Announces a promotion in a popup that fills its labels from the career each time it is about to
 * show. Create builds the background and the body separately, so the show and hide animations get
 * both and can treat them differently. Initialize and InitializeAfterCareer prepare the
 * background, PreShow fits the body and starts the picture and jingle, PreHide runs the caller's
 * close action, and PostHide disposes the picture. The instant show and hide set directly the
 * state that the animated ones work towards.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>
/// The promotion: the new job's name and the salary before and after, over its own dotted background. It rises and
/// leaves like a full screen. Its close action runs once, when its hide starts.
/// </summary>
public sealed class NewJobPopup : DwellaraPopup
{
    public const string ObjectName = nameof(NewJobPopup);
    /// <summary>
    /// Child names are built from the popup's own name, giving "NewJobPopup.Background" here, so
    /// renaming the class renames the objects too.
    /// </summary>
    public const string BackgroundName = ObjectName + ".Background";
    public const string BodyName = ObjectName + ".Body";
    public const string TitleName = ObjectName + ".Title";
    public const string JobName = ObjectName + ".Job";
    public const string OldSalaryName = ObjectName + ".OldSalary";
    public const string NewSalaryName = ObjectName + ".NewSalary";
    public const string OkName = UiNames.NewJobPopupOk;
    public const string JingleSound = "promote_jingle";
    public const string TitleText = "Promoted!";
    public static readonly Vector2 BodySize = new(900f, 1540f);

    public BackgroundController? _jobBackground;
    public Text? _jobLabel;
    public Text? _oldSalaryLabel;
    public Text? _newSalaryLabel;
    public DwellaraButtonBase? _okButton;
    /// <summary>
    /// Emptied when it runs, so it has to be set again for each opening that needs it.
    /// </summary>
    public Action? OnPopupClose;
    /// <summary>The character in the new uniform; played as the popup is about to show, disposed once it has hidden.</summary>
    public INewJobRender? _render;

    private CareerUIAdapter? _careerAdapter;
    private ISoundService? _soundService;

    /// <summary>
    /// Both services are optional: without the career the labels keep the text they have, and
    /// without the sound service the popup opens silently.
    /// </summary>
    [Inject]
    public void InjectPopup(CareerUIAdapter? careerAdapter = null, ISoundService? soundService = null)
    {
        _careerAdapter = careerAdapter;
        _soundService = soundService;
    }

    public void SetOnPopupClose(Action? onClose) => OnPopupClose = onClose;

    public static NewJobPopup Create(Transform uiRoot)
    {
        var popup = UiFactory.MenuRoot<NewJobPopup>(uiRoot, ObjectName);
        var root = (RectTransform)popup.transform;
        popup._jobBackground = GameFrame.BackgroundOn(UiFactory.Stretch(root, BackgroundName), BackgroundName + ".Picture", BackgroundName + ".Wave");
        GameFrame.AddDots(popup._jobBackground, BackgroundName + ".Dots");
        var body = UiFactory.Anchored(root, BodyName, new Vector2(0.5f, 0.5f), Vector2.Zero, BodySize);
        UiFactory.Panel(body, UiTheme.Paper);
        // The group sits on the body alone, so its alpha fades the panel and its labels but not
        // the background. It starts at 0 to stay unseen until a show raises it.
        popup._content = body.gameObject.AddComponent<CanvasGroup>();
        popup._content.alpha = 0f;
        // The top of the body is left to the render of the character in the new uniform.
        Line(body, TitleName, 660f, 100f, UiTheme.TitleSize, UiTheme.Accent).text = TitleText;
        popup._jobLabel = Line(body, JobName, -180f, 110f, UiTheme.TitleSize, UiTheme.Ink);
        Line(body, ObjectName + ".OldCaption", -280f, 60f, UiTheme.CaptionSize, UiTheme.InkSoft).text = "Pay before";
        popup._oldSalaryLabel = Line(body, OldSalaryName, -335f, 70f, UiTheme.HeadingSize, UiTheme.InkSoft);
        Line(body, ObjectName + ".NewCaption", -420f, 60f, UiTheme.CaptionSize, UiTheme.InkSoft).text = "Pay now";
        popup._newSalaryLabel = Line(body, NewSalaryName, -490f, 90f, UiTheme.TitleSize, UiTheme.Positive);
        var ok = UiFactory.Anchored(body, OkName, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(480f, UiTheme.ButtonHeight));
        popup._okButton = UiFactory.Button<DwellaraButtonBase>(ok, "Great!", UiTheme.Accent, UiTheme.OnAccent, UiTheme.HeadingSize);
        return popup;
    }

    /// <summary>
    /// The y offset counts from the body's middle. With a height of 1540 the edges lie at 770 and
    /// -770, so the title at 660 is centred 110 below the top, and the new salary at -490 is 280
    /// above the bottom.
    /// </summary>
    private static Text Line(RectTransform body, string name, float y, float height, int size, Dwellara.Engine.Mathematics.Color color) =>
        UiFactory.Label(UiFactory.Anchored(body, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(BodySize.X - 2 * UiTheme.Spacing, height)),
            "", size, color);

    public string? JobText => _jobLabel?.text;
    public string? OldSalaryText => _oldSalaryLabel?.text;
    public string? NewSalaryText => _newSalaryLabel?.text;

    protected override void InitializeInternal() => _jobBackground?.Initialize();

    /// <summary>Once the career exists, its own background takes the career area's colour.</summary>
    public void InitializeAfterCareer()
    {
        // A colour source set earlier is kept. The method itself is handed over, not its present
        // result, so the background can ask again after the career area changes.
        if (_jobBackground is { careerAreaColor: null } background && _careerAdapter is { } career)
            background.careerAreaColor = career.GetCurrentAreaColor;
        _jobBackground?.InitializeAfterCareer();
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _okButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _okButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override void TickInternal(float deltaTime) => _jobBackground?.Tick(deltaTime);

    protected override void PreShow()
    {
        // Measured at each opening, so a window resized between two openings is taken into
        // account.
        FitBody();
        if (_careerAdapter is { } career)
        {
            // Counts on the promotion having already been applied: the current job is the new one,
            // and the previous job supplies the old salary.
            var previous = career.GetPreviousJob();
            var current = career.GetCurrentJob();
            SetText(_jobLabel, career.GetJobName(current));
            // A missing job or id blanks the label, so a salary from an earlier opening cannot
            // linger.
            SetText(_oldSalaryLabel, previous?.id is { } previousId ? career.GetJobSalaryFormatted(previousId) : "");
            SetText(_newSalaryLabel, current?.id is { } currentId ? career.GetJobSalaryFormatted(currentId) : "");
        }
        _render?.PlayAnimation();
        _soundService?.PlaySound(JingleSound);
    }

    /// <summary>
    /// Waits for the hide to end, so the character is not dropped while the body is still leaving.
    /// </summary>
    protected override void PostHide() => _render?.Dispose();

    // A window shorter than the body (a landscape one) shows the whole body, smaller.
    private void FitBody()
    {
        // A root without height would give a scale of zero, so the body then keeps the scale it
        // had.
        if (_content?.transform is not RectTransform body || transform is not RectTransform root || root.rect.height <= 0f)
            return;
        // The body may take up to 96% of the root's height and is never enlarged. A root 1080 high
        // gives 1080 * 0.96 / 1540, about 0.67; one 1920 high gives about 1.2, which is capped at
        // 1.
        var scale = MathF.Min(1f, root.rect.height * 0.96f / BodySize.Y);
        body.localScale = new Vector3(scale, scale, 1f);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }

    protected override Sequence ShowInternal(bool wasTransitioning) =>
        DwellaraUIAnimations.ShowMenu(_content, _jobBackground, wasTransitioning, BackgroundController.eWaveType.DEFAULT,
            BackgroundParallax.eParallaxType.DOTS, BackgroundController.eBackgroundType.DEFAULT);

    protected override Sequence HideInternal(bool wasTransitioning) =>
        DwellaraUIAnimations.HideMenu(_content, _jobBackground, wasTransitioning);

    protected override void ShowInstantlyInternal()
    {
        if (_content is not null)
            _content.alpha = 1f;
        // Uses the same wave and parallax types as ShowInternal, so both ways of opening end with
        // the same look.
        _jobBackground?.ShowInstantly(BackgroundController.eWaveType.DEFAULT, BackgroundParallax.eParallaxType.DOTS);
    }

    protected override void HideInstantlyInternal()
    {
        if (_content is not null)
            _content.alpha = 0f;
        _jobBackground?.HideInstantly();
    }

    /// <summary>The close action runs as the hide starts, once per opening.</summary>
    protected override void PreHide()
    {
        var onClose = OnPopupClose;
        // Cleared before the call, so a hide started from inside the action cannot run it again,
        // and a new action set there for the next opening is not wiped.
        OnPopupClose = null;
        onClose?.Invoke();
    }
}

/// <summary>The picture of the promoted character the popup plays as it shows and drops once it has hidden.</summary>
public interface INewJobRender
{
    /// <summary>
    /// Called in each PreShow, after the labels are filled and before the jingle.
    /// </summary>
    void PlayAnimation();

    void Dispose();
}
