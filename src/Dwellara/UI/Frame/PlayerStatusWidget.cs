/*
 * Builds the level badge with its progress bar, then keeps both in step with the player's status.
 * Create assembles the objects; Inject supplies the bus, UI system and status system, which the
 * other methods skip while null, so it belongs before RefreshData and SubscribeToEvents. A
 * StatusChangedEvent passes through the private handler to the public OnStatusChanged, which kills
 * the running sequence and starts a new one. _lastLevel holds the last level received, _levelStep
 * the one a count has reached.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Status;
using Dwellara.Kernel.Utils;
using Dwellara.Kernel.Messaging;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.UI.Frame;

/// <summary>
/// The character's status level in a badge beside the progress towards the next level. A rise or fall of the level
/// is counted level by level; a tap opens the character's stats.
/// </summary>
public sealed class PlayerStatusWidget : Behaviour
{
    public const float StepSeconds = 0.3f;
    public const float SameLevelSeconds = 0.5f;

    public DwellaraButtonBase? _button;
    public ProgressBarWidget? _progressBar;
    public Text? _levelLabel;
    public ParticleBehaviour? _fxLevelUp;

    private IMessageBus? _messageBus;
    private DwellaraUISystem? _uiSystem;
    private StatusSystem? _statusSystem;
    /// <summary>
    /// -1 means no level has been received yet, so the first event sets the label directly instead
    /// of counting.
    /// </summary>
    private int _lastLevel = -1;
    private int _levelStep;
    private Sequence? _sequence;

    public void Inject(IMessageBus? messageBus, DwellaraUISystem? uiSystem, StatusSystem? statusSystem)
    {
        _messageBus = messageBus;
        _uiSystem = uiSystem;
        _statusSystem = statusSystem;
    }

    public int LastLevel => _lastLevel;

    /// <summary>
    /// Trails LastLevel during a count: the label moves one level at a time, while LastLevel
    /// already holds the target.
    /// </summary>
    public string LevelText => _levelLabel?.text ?? "";

    public static PlayerStatusWidget Create(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, name, anchor, position, size);
        var widget = rect.gameObject.AddComponent<PlayerStatusWidget>();
        var badge = UiFactory.Anchored(rect, name + ".Badge", new Vector2(0f, 0.5f), new Vector2(size.Y / 2f, 0f), new Vector2(size.Y, size.Y));
        widget._button = UiFactory.Button<DwellaraButtonBase>(badge, "", UiTheme.Accent, UiTheme.OnAccent);
        widget._button.GetComponent<Image>()!.sprite = UiTheme.MakeRounded((int)(size.Y / 2f));
        widget._levelLabel = UiFactory.Label(UiFactory.Stretch(badge, name + ".Level"), "", UiTheme.HeadingSize, UiTheme.OnAccent);
        // The badge is a square as wide as the widget is high, followed by a gap of 20; the bar
        // takes the rest. A size of 400 by 100 gives a bar 280 wide, positioned at 100 + 20 + 140
        // = 260.
        var barWidth = size.X - size.Y - 20f;
        var bar = UiFactory.Anchored(rect, name + ".Progress", new Vector2(0f, 0.5f), new Vector2(size.Y + 20f + barWidth / 2f, 0f), new Vector2(barWidth, 36f));
        var back = UiFactory.Panel(bar, UiTheme.PaperShade);
        var fill = UiFactory.Rect(bar, name + ".ProgressFill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(36f, 0f));
        fill.pivot = new Vector2(0f, 0.5f);
        var progress = rect.gameObject.AddComponent<ProgressBarWidget>();
        progress._direction = ProgressBarWidget.eDirection.HORIZONTAL;
        progress._barContainer = bar;
        progress._barFill = fill;
        progress._minSize = 36f;
        progress._backgroundImage = back;
        progress._fillImage = UiFactory.Panel(fill, UiTheme.Positive);
        progress._backgroundColor = UiTheme.PaperShade;
        progress._fillColor = UiTheme.Positive;
        widget._progressBar = progress;
        return widget;
    }

    public void Initialize() => _sequence = Tweens.Sequence();

    public void SubscribeToEvents()
    {
        _messageBus?.Subscribe<StatusChangedEvent>(OnStatusChanged);
        _button?.onClick.AddListener(OpenCharacterStatsPopup);
    }

    public void UnsubscribeToEvents()
    {
        _messageBus?.UnSubscribe<StatusChangedEvent>(OnStatusChanged);
        _button?.onClick.RemoveListener(OpenCharacterStatsPopup);
        // Ends a running count, so its queued steps don't go on changing the label and bar after
        // the widget stops listening.
        _sequence?.Kill(complete: true);
    }

    /// <summary>The level and its progress as the status system has them, at once.</summary>
    public void RefreshData()
    {
        if (_statusSystem?.Model is null)
            return;
        _lastLevel = _statusSystem.GetStatusLevel();
        _levelStep = _lastLevel;
        ShowLevel(_lastLevel);
        _progressBar?.UpdateProgress(_statusSystem.GetStatusNextLevelProgress(), false, 0f);
    }

    public void ResetAnimtion()
    {
        _sequence?.Kill(complete: true);
        _sequence = null;
    }

    public void OpenCharacterStatsPopup() => _uiSystem?.ShowCharacterStatsPopup();

    private void OnStatusChanged(IMessageBusEvent e)
    {
        if (e is StatusChangedEvent changed)
            OnStatusChanged(changed.StatusLevel, changed.Progress);
    }

    public void OnStatusChanged(int level, float progress)
    {
        _sequence?.Kill(complete: true);
        _fxLevelUp?.Stop();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        _sequence = sequence;
        // Counting needs a known earlier level, a different new one and a bar; otherwise the label
        // is set at once and only the bar moves.
        if (_lastLevel >= 0 && _lastLevel != level && _progressBar is { } bar)
        {
            // Restarts from the last level received, wherever an interrupted count had stopped.
            _levelStep = _lastLevel;
            var up = level > _lastLevel;
            // From 3 to 5 the bar fills in 0.3 s, the label turns 4 and the bar empties, then the
            // same again for 5, so the slide to the new progress starts at 0.6 s. On a fall the
            // bar empties, the label drops by one and the bar jumps to full.
            for (var i = 0; i < Math.Abs(level - _lastLevel); i++)
            {
                sequence.AppendCallback(() => bar.UpdateProgress(up ? 1f : 0f, false, StepSeconds));
                // A callback takes up no time in the sequence; this wait gives the bar its
                // StepSeconds before the label changes.
                sequence.AppendInterval(StepSeconds);
                sequence.AppendCallback(() =>
                {
                    _levelStep += up ? 1 : -1;
                    ShowLevel(_levelStep);
                    bar.UpdateProgress(up ? 0f : 1f, false, 0f);
                    if (up)
                        _fxLevelUp?.Play();
                });
            }
            sequence.AppendCallback(() => bar.UpdateProgress(progress, false, StepSeconds));
        }
        else
        {
            ShowLevel(level);
            _progressBar?.UpdateProgress(progress, false, SameLevelSeconds);
        }
        // Stored now rather than when the count ends, so an event that interrupts the count starts
        // from this level.
        _lastLevel = level;
    }

    private void ShowLevel(int level)
    {
        if (_levelLabel is not null)
            _levelLabel.text = level.ToString(CultureInfo.InvariantCulture);
    }
}
