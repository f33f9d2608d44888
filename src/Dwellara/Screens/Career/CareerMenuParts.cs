/*
 * Builds and drives the widgets of a career screen: a level's tab, a strip of points and lines for
 * progress, the rows that state a promotion's requirements, and the card that offers the next job.
 * Static factory methods assemble each widget in code, and later calls feed it state. The strip
 * clones two TierStepPoint templates, keeps the clones in a list and chains their tweens into one
 * sequence. The card reads its data from a CareerUIAdapter, which must be set before SetAction,
 * SetJobData and RefreshWidget. A tap on its button runs the stored promotion action, directly or
 * after a video.
 */
using System.Collections.Generic;
using System.Numerics;
using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.Screens.Offers;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Career;

/// <summary>A level's tab: it rises and takes the selected colours when chosen, sinks back when another is.</summary>
public sealed class TierTabButton : TabButtonBase
{
    /// <summary>
    /// Anchored Y for the two states: a deselected tab sits 36 units lower than the selected one.
    /// </summary>
    public const float _SELECTED_POS_Y = 0f;
    public const float _DESELECTED_POS_Y = -36f;
    /// <summary>
    /// Equal to the move time, so the colours and the rise that Move joins together end at the same
    /// moment.
    /// </summary>
    public const float _COLOR_FADE_TIME = 0.3f;
    public const float _TRANSFORM_MOVE_TIME = 0.3f;
    public static readonly Vector2 Size = new(190f, 130f);

    public RectTransform? _rectTransform;
    public GameObject? _fxNewTab;
    public Image? _background;
    /// <summary>
    /// The label has no colour fields like these four: Move and Place take its colours straight
    /// from UiTheme.
    /// </summary>
    public Color _selectedBackgroundColor = Color.white;
    public Color _deselectedBackgroundColor = Color.white;
    public Image? _skillBranchIcon;
    public Color _selectedIconColor = Color.white;
    public Color _deselectedIconColor = Color.white;

    /// <summary>
    /// Changes when Move starts, not when its tweens end, so it already holds the new state during
    /// the animation.
    /// </summary>
    public bool IsSelected { get; private set; }

    /// <summary>
    /// The Y given here, -65 for a height of 130, lasts only until the first Move or Place, which
    /// writes 0 or -36 instead. The X is left alone by both.
    /// </summary>
    public static TierTabButton CreateTemplate(RectTransform parent, string name)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, -Size.Y / 2f), Size);
        var tab = rect.gameObject.AddComponent<TierTabButton>();
        tab._rectTransform = rect;
        tab._button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Paper, UiTheme.Ink);
        tab._button._changeColor = false;
        // The button must be built first, because this picks up an Image that already sits on the
        // same object.
        tab._background = rect.gameObject.GetComponent<Image>();
        var icon = UiFactory.Anchored(rect, name + ".Icon", new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(60f, 60f));
        tab._skillBranchIcon = icon.gameObject.AddComponent<Image>();
        tab._icon = tab._skillBranchIcon;
        tab._label = UiFactory.Label(UiFactory.Rect(rect, name + ".Label", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 30f), new Vector2(0f, 50f)),
            "", UiTheme.CaptionSize, UiTheme.Ink);
        // Stretched over the tab with 16 extra units in width and height, so a rim shows around
        // it. As first sibling it is drawn behind the icon and the label. It starts hidden until
        // PlayNewTab.
        var fx = UiFactory.Rect(rect, name + ".New", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(16f, 16f));
        fx.SetAsFirstSibling();
        UiFactory.Panel(fx, new Color(1f, 0.82f, 0.4f, 0.7f));
        tab._fxNewTab = fx.gameObject;
        fx.gameObject.SetActive(false);
        tab._selectedBackgroundColor = UiTheme.Accent;
        tab._deselectedBackgroundColor = UiTheme.Paper;
        tab._selectedIconColor = Color.white;
        tab._deselectedIconColor = UiTheme.InkSoft;
        return tab;
    }

    public void PlayNewTab() => _fxNewTab?.SetActive(true);

    protected override Sequence SelectInternal() => Move(true);

    protected override Sequence DeselectInternal() => Move(false);

    protected override void SelectInstantlyInternal() => Place(true);

    protected override void DeselectInstantlyInternal() => Place(false);

    /// <summary>
    /// The animated change: the tweens are joined, so they run side by side, and a part that is
    /// missing is skipped. Place writes the same properties at once, so a property added here
    /// belongs there too.
    /// </summary>
    private Sequence Move(bool selected)
    {
        IsSelected = selected;
        var sequence = Tweens.Sequence();
        if (_rectTransform is not null)
            sequence.Join(_rectTransform.DOAnchorPosY(selected ? _SELECTED_POS_Y : _DESELECTED_POS_Y, _TRANSFORM_MOVE_TIME).SetEase(Ease.OutBack));
        if (_background is not null)
            sequence.Join(_background.DOColor(selected ? _selectedBackgroundColor : _deselectedBackgroundColor, _COLOR_FADE_TIME));
        if (_skillBranchIcon is not null)
            sequence.Join(_skillBranchIcon.DOColor(selected ? _selectedIconColor : _deselectedIconColor, _COLOR_FADE_TIME));
        if (_label is not null)
            sequence.Join(_label.DOColor(selected ? UiTheme.OnAccent : UiTheme.Ink, _COLOR_FADE_TIME));
        return sequence;
    }

    private void Place(bool selected)
    {
        IsSelected = selected;
        // Only Y depends on the state; X is written back as it was, so tabs laid out side by side
        // keep their places.
        if (_rectTransform is not null)
            _rectTransform.anchoredPosition = new Vector2(_rectTransform.anchoredPosition.X, selected ? _SELECTED_POS_Y : _DESELECTED_POS_Y);
        if (_background is not null)
            _background.color = selected ? _selectedBackgroundColor : _deselectedBackgroundColor;
        if (_skillBranchIcon is not null)
            _skillBranchIcon.color = selected ? _selectedIconColor : _deselectedIconColor;
        if (_label is not null)
            _label.color = selected ? UiTheme.OnAccent : UiTheme.Ink;
    }
}

/// <summary>How far the player has come within the level: points joined by lines that light up one after another.</summary>
public sealed class TierProgressWidget : Behaviour
{
    /// <summary>
    /// Time one lit point or line takes. Unlit ones add no time, so a strip lit to step 3 (three
    /// points, two lines) runs for 5 * 0.15 = 0.75 seconds.
    /// </summary>
    public const float StepSeconds = 0.15f;

    public TierStepPoint? _tierStepPoint;
    public TierStepPoint? _lineStep;
    public Color _activeColor = UiTheme.Accent;
    public Color _disableColor = UiTheme.Disabled;
    public readonly List<TierStepPoint> _steps = new();
    /// <summary>
    /// Number of entries of _steps to light, with lines counted, unlike the step that callers pass
    /// in.
    /// </summary>
    public int _realStep;

    private Sequence? _sequence;

    public IReadOnlyList<TierStepPoint> Steps => _steps;

    public int RealStep => _realStep;

    /// <summary>Lit points (the line steps not counted).</summary>
    public int LitPoints
    {
        // Reads the achieved flags, which RefreshTierSteps sets for the whole strip at once, so
        // the count is already final while the lights are still running.
        get
        {
            var lit = 0;
            foreach (var step in _steps)
            {
                if (step._type == TierStepPoint.Type.POINT && step.IsAchieved)
                    lit++;
            }
            return lit;
        }
    }

    public static TierProgressWidget Create(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, name, anchor, position, size);
        var widget = rect.gameObject.AddComponent<TierProgressWidget>();
        // The templates live under an inactive holder, which keeps them off screen. Their clones
        // are parented to the strip itself and so do show.
        var templates = UiFactory.Stretch(rect, name + ".Templates");
        widget._tierStepPoint = TierStepPoint.CreateTemplate(templates, name + ".Point", TierStepPoint.Type.POINT, new Vector2(56f, 56f));
        widget._lineStep = TierStepPoint.CreateTemplate(templates, name + ".Line", TierStepPoint.Type.LINE, new Vector2(120f, 14f));
        templates.gameObject.SetActive(false);
        return widget;
    }

    /// <summary>Rebuilds the strip for <paramref name="count"/> points (lines between them) and lights it to <paramref name="step"/>.</summary>
    public void Initialize(int count, int step)
    {
        // Stopped without completing, since the steps it animates are destroyed just below.
        _sequence?.Kill();
        foreach (var old in _steps)
        {
            // Stops the step's own tween before its object goes, so that no tween is left working
            // on a destroyed object.
            old.Kill();
            Destroy(old.gameObject);
        }
        _steps.Clear();
        var point = _tierStepPoint ?? throw new InvalidOperationException($"The strip '{name}' has no templates.");
        var line = _lineStep ?? point;
        var pointWidth = ((RectTransform)point.transform).sizeDelta.X;
        var lineWidth = ((RectTransform)line.transform).sizeDelta.X;
        // Centres the strip on its own middle. For 3 points of 56 and 2 lines of 120 the total is
        // 408, so x starts at -204 and the points land at -176, 0 and 176. A count of 0 gives an
        // empty strip.
        var total = count * pointWidth + Math.Max(0, count - 1) * lineWidth;
        var x = -total / 2f;
        for (var i = 0; i < count; i++)
        {
            x = Place(Instantiate(point, transform), x, pointWidth);
            // No line follows the last point, so points take the even indices of _steps and lines
            // the odd ones. RefreshTierSteps relies on this order.
            if (i < count - 1)
                x = Place(Instantiate(line, transform), x, lineWidth);
        }
        RefreshTierSteps(step);
    }

    /// <summary>
    /// Takes the left edge of the free space and returns the right edge of the placed step, which
    /// is where the next one begins.
    /// </summary>
    private float Place(TierStepPoint step, float x, float width)
    {
        var rect = (RectTransform)step.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(x + width / 2f, 0f);
        step.name = name + "." + _steps.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The owner has to be set before the state, because Apply reads its colours from the owner
        // and leaves the background alone without one.
        step.Initialize(this);
        step.SetAchievedInstantly(false);
        _steps.Add(step);
        return x + width;
    }

    /// <summary>Points below the step light up one after another; a step of 2 or more counts the lines before it too.</summary>
    public void RefreshTierSteps(int step)
    {
        // Turns points into entries of _steps: step 1 lights 1 entry, step 2 lights 3 (point,
        // line, point), step 3 lights 5. A step of 0 or less lights nothing, and one beyond the
        // strip lights it all.
        _realStep = step < 2 ? step : 2 * step - 1;
        // A running animation is brought to its end first, so its pending colour and marker
        // callbacks are not lost when the new one takes over.
        _sequence?.Kill(complete: true);
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // SetAchieved runs for all steps now and only its tweens wait their turn: the flags change
        // and the lines empty at once, while points keep their old look until reached.
        for (var i = 0; i < _steps.Count; i++)
            sequence.Append(_steps[i].SetAchieved(i < _realStep));
        _sequence = sequence;
    }
}

/// <summary>One point or line of the strip.</summary>
public sealed class TierStepPoint : Behaviour
{
    public enum Type
    {
        POINT = 0,
        LINE = 1,
    }

    public Image? _background;
    public Type _type;
    /// <summary>
    /// Source of the active and disabled colours; Initialize sets it on each clone.
    /// </summary>
    public TierProgressWidget? _tierProgressWidget;
    public bool _achieved;
    /// <summary>
    /// Has two roles: in a line it is the fill whose width grows, in a point the inner mark that is
    /// shown or hidden.
    /// </summary>
    public RectTransform? _marker;
    public Image? _fill;

    /// <summary>
    /// The latest sequence from SetAchieved, which the strip also appends to its own; kept so that
    /// Kill can stop this step alone.
    /// </summary>
    private Sequence? _sequence;

    public bool IsAchieved => _achieved;

    public static TierStepPoint CreateTemplate(RectTransform parent, string name, Type type, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var step = rect.gameObject.AddComponent<TierStepPoint>();
        step._type = type;
        step._background = UiFactory.Panel(rect, UiTheme.Disabled);
        if (type == Type.LINE)
        {
            // Anchored to the left edge over the full height with its pivot on the left, so
            // sizeDelta.X is the width and the fill grows rightwards. It starts with width 0,
            // which is empty.
            var fill = UiFactory.Rect(rect, name + ".Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
            fill.pivot = new Vector2(0f, 0.5f);
            step._fill = UiFactory.Panel(fill, UiTheme.Accent);
            fill.SetAsFirstSibling();
            step._marker = fill;
        }
        else
        {
            UiFactory.Anchored(rect, name + ".Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.55f).gameObject.AddComponent<Image>().color = UiTheme.Paper;
            var marker = UiFactory.Anchored(rect, name + ".Marker", new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.4f);
            UiFactory.Panel(marker, UiTheme.OnAccent);
            step._marker = marker;
        }
        return step;
    }

    public void Initialize(TierProgressWidget owner)
    {
        _tierProgressWidget = owner;
        gameObject.SetActive(true);
    }

    public void Kill() => _sequence?.Kill();

    /// <summary>
    /// Sets the end state without a tween. The strip uses it to start each new clone unlit before
    /// the animation.
    /// </summary>
    public void SetAchievedInstantly(bool active)
    {
        _achieved = active;
        Apply(active);
        // Apply does nothing for a line, so its fill is set here: the line's full width when lit,
        // otherwise 0.
        if (_type == Type.LINE && _marker is { } fill)
            fill.sizeDelta = new Vector2(active ? ((RectTransform)transform).sizeDelta.X : 0f, 0f);
    }

    /// <summary>Its turn in the strip's sequence: a line fills, a point takes its colour and shows its marker.</summary>
    public Sequence SetAchieved(bool active)
    {
        _achieved = active;
        _sequence?.Kill();
        var sequence = Tweens.Sequence();
        if (_type == Type.LINE)
        {
            if (_marker is { } fill)
            {
                // Emptied at once, even if the line was lit before, so a refresh replays the fill
                // from the left. An unlit line then returns an empty sequence.
                fill.sizeDelta = Vector2.Zero;
                if (active)
                    sequence.Append(fill.DOSizeDelta(new Vector2(((RectTransform)transform).sizeDelta.X, 0f), TierProgressWidget.StepSeconds));
            }
        }
        else
        {
            // Done in a callback so that the colour changes when the strip's sequence reaches this
            // point, not when the sequence is built.
            sequence.AppendCallback(() => Apply(active));
            if (active && _marker is { } marker)
            {
                // The marker jumps to 1.2 times its size and shrinks back to 1, a short pop. It
                // comes after Apply, which has just made the marker visible.
                sequence.AppendCallback(() => marker.localScale = new Vector3(1.2f, 1.2f, 1f));
                sequence.Append(marker.DOScale(Vector3.One, TierProgressWidget.StepSeconds));
            }
        }
        _sequence = sequence;
        return sequence;
    }

    private void Apply(bool active)
    {
        if (_type != Type.POINT)
            return;
        if (_background is not null && _tierProgressWidget is { } owner)
            _background.color = active ? owner._activeColor : owner._disableColor;
        _marker?.gameObject.SetActive(active);
    }
}

/// <summary>One requirement of the promotion: its amount in its text, coloured and marked done or not.</summary>
public sealed class RequirementLabel : Behaviour
{
    public Text? _label;
    public Image? _icon;
    public string _localizeKey = "";
    public Sprite? _incompleteSprite;
    public Sprite? _completeSprite;
    public Color _incompleteColor = UiTheme.InkSoft;
    public Color _completeColor = UiTheme.Positive;

    /// <summary>
    /// Formats the text; without it SetAmount falls back to the raw key.
    /// </summary>
    private CareerUIAdapter? _adapter;

    public string? Text => _label?.text;

    public bool IsComplete { get; private set; }

    public static RequirementLabel Create(RectTransform parent, string name, string key, float y, string iconName)
    {
        var rect = UiFactory.Rect(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-60f, 64f));
        var requirement = rect.gameObject.AddComponent<RequirementLabel>();
        requirement._localizeKey = key;
        var icon = UiFactory.Anchored(rect, name + ".Icon", new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(52f, 52f));
        requirement._icon = icon.gameObject.AddComponent<Image>();
        requirement._incompleteSprite = Dwellara.Engine.Assets.Resources.Load<Sprite>(iconName);
        requirement._completeSprite = Dwellara.Engine.Assets.Resources.Load<Sprite>("icon_done_star");
        requirement._icon.sprite = requirement._incompleteSprite;
        // Starts 88 units from the left, clear of the icon that ends at 58, and reaches the right
        // edge: the width is cut by 88 and the centre moved right by half of that.
        requirement._label = UiFactory.Label(UiFactory.Rect(rect, name + ".Label", Vector2.Zero, Vector2.One, new Vector2(44f, 0f), new Vector2(-88f, 0f)),
            "", UiTheme.BodySize, requirement._incompleteColor, TextAnchor.MiddleLeft);
        return requirement;
    }

    public void SetAdapter(CareerUIAdapter? adapter) => _adapter = adapter;

    /// <summary>Never a negative amount: what is more than done reads 0.</summary>
    public void SetAmount(int amount)
    {
        var shown = Math.Max(amount, 0);
        // With no adapter the text is the key and the number, so an amount of -3 for the upgrades
        // row reads "UI_CAREER_REQ_UPGRADES 0".
        if (_label is not null)
            _label.text = _adapter?.FormatText(_localizeKey, "UI", shown) ?? _localizeKey + " " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetAsCompleted(bool done)
    {
        IsComplete = done;
        if (_label is not null)
            _label.color = done ? _completeColor : _incompleteColor;
        if (_icon is not null)
            _icon.sprite = done ? _completeSprite : _incompleteSprite;
    }
}

/// <summary>
/// The promotion at the end of the current level's page: the next job, the pay it adds, its requirements and the promote
/// button, which asks for an "UPGRADE" video first from the second tier on while ads are on.
/// </summary>
public sealed class UpgradeTierWidget : Behaviour
{
    public const string VideoPlacement = "UPGRADE";
    public const string UpgradesKey = "UI_CAREER_REQ_UPGRADES";
    public const string StatusKey = "UI_CAREER_REQ_STATUS";
    public const string PopularityKey = "UI_CAREER_REQ_POPULARITY";
    public const string PromoteText = "Promote";
    public static readonly Vector2 Size = new(1000f, 560f);

    public Image? _jobImage;
    public Text? _nameLabel;
    public Text? _descriptionLabel;
    public Text? _salaryLabel;
    public RequirementLabel? _researchUpgradesLabel;
    public RequirementLabel? _statusRequiredLabel;
    public RequirementLabel? _popularityRequiredLabel;
    public GameObject? _popularityRequiredTab;
    public DwellaraButtonBase? _selectJobButton;
    public Image? _buttonJobImage;
    public Image? _buttonVideoImage;
    public CareerUIAdapter? _careerAdapter;

    private IOfferVideos? _adSystem;
    private JobStaticModel? _job;
    private Action? _onPromoteJob;

    /// <summary>
    /// The video service is optional: when it is null, ShouldShowVideo is false and a tap promotes
    /// directly.
    /// </summary>
    [Inject]
    public void InjectPromotion(IOfferVideos? adSystem = null) => _adSystem = adSystem;

    public JobStaticModel? Job => _job;

    public string? NameText => _nameLabel?.text;

    public string? SalaryText => _salaryLabel?.text;

    /// <summary>
    /// Looks at the row's own active flag, so it can be true while the card itself is hidden.
    /// </summary>
    public bool IsPopularityShown => _popularityRequiredTab is { activeSelf: true };

    public bool ShowsVideoIcon => _buttonVideoImage is { } video && video.gameObject.activeSelf;

    public static UpgradeTierWidget Create(RectTransform parent, string name)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 1f), Vector2.Zero, Size);
        var widget = rect.gameObject.AddComponent<UpgradeTierWidget>();
        UiFactory.Panel(rect, UiTheme.Paper);
        var head = UiFactory.Rect(rect, name + ".Head", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -50f), new Vector2(0f, 100f));
        UiFactory.Panel(head, UiTheme.Accent);
        UiFactory.Label(UiFactory.Stretch(head, name + ".Caption"), "Next job", UiTheme.HeadingSize, UiTheme.OnAccent);
        var image = UiFactory.Anchored(rect, name + ".JobIcon", new Vector2(0f, 1f), new Vector2(110f, -190f), new Vector2(140f, 140f));
        widget._jobImage = image.gameObject.AddComponent<Image>();
        widget._nameLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Name", new Vector2(0f, 1f), Vector2.One, new Vector2(110f, -160f), new Vector2(-260f, 70f)),
            "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleLeft);
        widget._salaryLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Salary", new Vector2(0f, 1f), Vector2.One, new Vector2(110f, -225f), new Vector2(-260f, 60f)),
            "", UiTheme.BodySize, UiTheme.Positive, TextAnchor.MiddleLeft);
        // Has no size and is switched off below, so it takes no room on the card, though
        // SetJobData still fills its text.
        widget._descriptionLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Description", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero),
            "", UiTheme.CaptionSize, UiTheme.InkSoft);
        widget._descriptionLabel.gameObject.SetActive(false);
        // The rows are 64 units tall and their Y values are 64 apart, so they stack without gaps.
        // Popularity comes last, so hiding it leaves no hole between the others.
        widget._researchUpgradesLabel = RequirementLabel.Create(rect, name + ".Upgrades", UpgradesKey, -300f, "icon_arrow_up");
        widget._statusRequiredLabel = RequirementLabel.Create(rect, name + ".StatusRequired", StatusKey, -364f, "icon_status_star");
        widget._popularityRequiredLabel = RequirementLabel.Create(rect, name + ".PopularityRequired", PopularityKey, -428f, "icon_popularity_star");
        widget._popularityRequiredTab = widget._popularityRequiredLabel.gameObject;
        var button = UiFactory.Anchored(rect, UiNames.CareerMenuPromote, new Vector2(1f, 0f), new Vector2(-200f, 80f), new Vector2(340f, UiTheme.ButtonHeight));
        widget._selectJobButton = UiFactory.Button<DwellaraButtonBase>(button, "", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.Label(UiFactory.Rect(button, UiNames.CareerMenuPromote + "Label", Vector2.Zero, Vector2.One, new Vector2(30f, 0f), new Vector2(-60f, 0f)),
            PromoteText, UiTheme.HeadingSize, UiTheme.OnAccent);
        var jobIcon = UiFactory.Anchored(button, UiNames.CareerMenuPromote + ".JobIcon", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(64f, 64f));
        widget._buttonJobImage = jobIcon.gameObject.AddComponent<Image>();
        widget._buttonJobImage.sprite = Dwellara.Engine.Assets.Resources.Load<Sprite>("icon_arrow_up_promote");
        // Sits on the same spot as the job icon; RefreshWidget shows exactly one of the two.
        var videoIcon = UiFactory.Anchored(button, UiNames.CareerMenuPromote + ".VideoIcon", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(64f, 64f));
        widget._buttonVideoImage = videoIcon.gameObject.AddComponent<Image>();
        widget._buttonVideoImage.sprite = Dwellara.Engine.Assets.Resources.Load<Sprite>("icon_video_play_arrow_right");
        return widget;
    }

    /// <summary>Keeps the promotion action and listens to the promote button.</summary>
    public void SetAction(Action onPromoteJob)
    {
        _onPromoteJob = onPromoteJob;
        // Removing the listener before adding it keeps a repeated SetAction from running the
        // promotion twice for one tap.
        _selectJobButton?.onClick.RemoveListener(OnPromoteJobClick);
        _selectJobButton?.onClick.AddListener(OnPromoteJobClick);
        // Hands over the adapter held at this moment, so _careerAdapter has to be set before this
        // call for the rows to get localised text.
        _researchUpgradesLabel?.SetAdapter(_careerAdapter);
        _statusRequiredLabel?.SetAdapter(_careerAdapter);
        _popularityRequiredLabel?.SetAdapter(_careerAdapter);
    }

    public void SetJob(JobStaticModel? job) => _job = job;

    /// <summary>
    /// Unhooks the button and drops the job and the action. A video that ends afterwards finds no
    /// action and promotes nothing; SetAction makes the card usable again.
    /// </summary>
    public void Dispose()
    {
        _selectJobButton?.onClick.RemoveListener(OnPromoteJobClick);
        _job = null;
        _onPromoteJob = null;
    }

    /// <summary>
    /// Fills in what belongs to the job on offer, so SetJob comes first. Throws if there is no
    /// adapter. What depends on the player's progress is left to RefreshWidget.
    /// </summary>
    public void SetJobData()
    {
        var adapter = _careerAdapter ?? throw new InvalidOperationException($"The promotion '{name}' has no career adapter.");
        if (_nameLabel is not null)
            _nameLabel.text = adapter.GetJobName(_job);
        if (_descriptionLabel is not null && _job is not null)
            _descriptionLabel.text = adapter.GetText(_job.DescriptionKey, JobStaticModel.TextSheet);
        if (_jobImage is not null)
            _jobImage.sprite = adapter.GetCurrentTierSprite();
        // Without a job, or with a job that has no id, there is no pay difference to ask for and
        // the label is emptied.
        if (_salaryLabel is not null)
            _salaryLabel.text = _job?.id is { } id ? adapter.GetSalaryDifferenceFormatted(id) : "";
        _statusRequiredLabel?.SetAmount(adapter.GetNextJobStatusRequired());
        _popularityRequiredLabel?.SetAmount(adapter.GetRequiredPopularity());
        _popularityRequiredTab?.SetActive(adapter.HasPopularityRequirement());
    }

    /// <summary>
    /// Brings the button, the marks and the icons up to date, so it must run again whenever the
    /// player's progress or the ad state changes. The upgrades amount is set here because it is the
    /// number still left.
    /// </summary>
    public void RefreshWidget()
    {
        var adapter = _careerAdapter ?? throw new InvalidOperationException($"The promotion '{name}' has no career adapter.");
        if (_selectJobButton is not null)
            _selectJobButton.interactable = adapter.AreNextJobRequirementsFulfilled();
        _researchUpgradesLabel?.SetAsCompleted(adapter.AreRequiredUpgradesFulfilled());
        _researchUpgradesLabel?.SetAmount(adapter.GetRequiredUpgradesLeft());
        _statusRequiredLabel?.SetAsCompleted(adapter.IsStatusEnoughToNextTier());
        _popularityRequiredLabel?.SetAsCompleted(adapter.ArePopularityRequirementsFulfilled());
        var video = ShouldShowVideo;
        _buttonVideoImage?.gameObject.SetActive(video);
        _buttonJobImage?.gameObject.SetActive(!video);
    }

    /// <summary>With ads on, every promotion after the first asks for a video.</summary>
    public bool ShouldShowVideo => _adSystem is { AdsDisabled: false } && (_careerAdapter?.GetCurrentTierIndex() ?? 0) > 0;

    /// <summary>The promote tap: through a video first when it should show one, and only if that video succeeded.</summary>
    public void OnPromoteJobClick()
    {
        // Decided afresh at the tap, not from the icon shown. The requirements are not checked
        // here; RefreshWidget enforces them through the button's interactable state.
        if (ShouldShowVideo && _adSystem is { } ads)
        {
            ads.ShowVideo(VideoPlacement, success =>
            {
                // The action is read when the video ends, so this runs whichever one is set by
                // then. A failed video leaves everything as it was.
                if (success)
                    _onPromoteJob?.Invoke();
            });
            return;
        }
        _onPromoteJob?.Invoke();
    }

    /// <summary>
    /// Runs the action directly, with no video and no look at the requirements, so a caller has to
    /// settle both beforehand.
    /// </summary>
    public void Promote() => _onPromoteJob?.Invoke();
}
