using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Status;
using Dwellara.Kernel.Messaging;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.UI.Frame;

/// <summary>
/// The status level in a badge over its progress: on a change it counts level by level, filling (or emptying) the bar
/// once per step; a tap opens the character's stats.
/// </summary>
public sealed class PlayerStatusWidget : Behaviour
{
    public const float StepSeconds = 0.3f;
    public const float SameLevelSeconds = 0.5f;

    public DwellaraButtonBase? _button;
    public ProgressBarWidget? _progressBar;
    public Text? _levelLabel;
    public GameObject? _fxLevelUp;

    private IMessageBus? _messageBus;
    private DwellaraUISystem? _uiSystem;
    private StatusSystem? _statusSystem;
    private int _lastLevel = -1;
    private int _levelStep;
    private float _fill;
    private Sequence? _sequence;
    private bool _subscribed;

    [Inject]
    public void InjectStatus(IMessageBus? messageBus = null, DwellaraUISystem? uiSystem = null, StatusSystem? statusSystem = null)
    {
        _messageBus = messageBus;
        _uiSystem = uiSystem;
        _statusSystem = statusSystem;
    }

    public int LastLevel => _lastLevel;

    public string? LevelText => _levelLabel?.text;

    public float Fill => _fill;

    /// <summary>A badge with the level and a bar under it, in a rect of the given size.</summary>
    public static PlayerStatusWidget Create(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, name, anchor, position, size);
        var widget = rect.gameObject.AddComponent<PlayerStatusWidget>();
        widget._button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Accent, UiTheme.OnAccent);
        widget._levelLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Level", new Vector2(0f, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero),
            "", UiTheme.TitleSize, UiTheme.OnAccent);
        var bar = UiFactory.Rect(rect, name + ".Bar", new Vector2(0.12f, 0.12f), new Vector2(0.88f, 0.28f), Vector2.Zero, Vector2.Zero);
        widget._progressBar = Bar(bar, name + ".Fill", UiTheme.Paper, UiTheme.Warning, 16f);
        var fx = UiFactory.Stretch(rect, name + ".LevelUp");
        UiFactory.Panel(fx, new Dwellara.Engine.Mathematics.Color(1f, 1f, 1f, 0.35f));
        widget._fxLevelUp = fx.gameObject;
        fx.gameObject.SetActive(false);
        return widget;
    }

    /// <summary>A horizontal bar over its rect: the back in one colour, a fill from the left in another.</summary>
    public static ProgressBarWidget Bar(RectTransform bar, string fillName, Dwellara.Engine.Mathematics.Color back, Dwellara.Engine.Mathematics.Color fill,
        float minSize)
    {
        var backImage = UiFactory.Panel(bar, back);
        var fillRect = UiFactory.Rect(bar, fillName, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(minSize, 0f));
        fillRect.pivot = new Vector2(0f, 0.5f);
        var fillImage = UiFactory.Panel(fillRect, fill);
        var widget = bar.gameObject.AddComponent<ProgressBarWidget>();
        widget._direction = ProgressBarWidget.eDirection.HORIZONTAL;
        widget._barContainer = bar;
        widget._barFill = fillRect;
        widget._backgroundImage = backImage;
        widget._fillImage = fillImage;
        widget._backgroundColor = back;
        widget._fillColor = fill;
        widget._minSize = minSize;
        return widget;
    }

    public void Initialize() => _sequence = Tweens.Sequence();

    public void SubscribeToEvents()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        _messageBus?.Subscribe<StatusChangedEvent>(OnStatusChanged);
        _button?.onClick.AddListener(OpenCharacterStatsPopup);
    }

    public void UnsubscribeToEvents()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        _messageBus?.UnSubscribe<StatusChangedEvent>(OnStatusChanged);
        _button?.onClick.RemoveListener(OpenCharacterStatsPopup);
        _sequence?.Kill(complete: true);
    }

    /// <summary>The level and the fill as the status stands, at once.</summary>
    public void RefreshData()
    {
        if (_statusSystem is not { Model: not null } status)
            return;
        _lastLevel = status.GetStatusLevel();
        SetLevel(_lastLevel);
        SetFill(status.GetStatusNextLevelProgress());
    }

    public void ResetAnimtion() => _sequence?.Kill(complete: true);

    public void OpenCharacterStatsPopup() => _uiSystem?.ShowCharacterStatsPopup();

    private void OnStatusChanged(IMessageBusEvent e) => OnStatusChanged((StatusChangedEvent)e);

    public void OnStatusChanged(StatusChangedEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _sequence?.Kill(complete: true);
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        _fxLevelUp?.SetActive(false);
        var target = e.StatusLevel;
        if (_lastLevel >= 0 && _lastLevel != target)
        {
            _levelStep = _lastLevel;
            var up = target > _lastLevel;
            for (var level = _lastLevel; level != target; level += up ? 1 : -1)
            {
                sequence.Append(FillTo(up ? 1f : 0f, StepSeconds));
                sequence.AppendCallback(() =>
                {
                    _levelStep += up ? 1 : -1;
                    SetLevel(_levelStep);
                    SetFill(up ? 0f : 1f);
                    if (up)
                        _fxLevelUp?.SetActive(true);
                });
            }
            sequence.Append(FillTo(e.Progress, StepSeconds));
        }
        else
        {
            SetLevel(target);
            sequence.Append(FillTo(e.Progress, SameLevelSeconds));
        }
        _lastLevel = target;
        _sequence = sequence;
    }

    private Tween FillTo(float value, float seconds) => Tweens.To(() => _fill, SetFill, value, seconds).SetTarget(this);

    private void SetFill(float value)
    {
        _fill = value;
        _progressBar?.UpdateProgress(value, false, 0f);
    }

    private void SetLevel(int level)
    {
        if (_levelLabel is not null)
            _levelLabel.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => UnsubscribeToEvents();
}
