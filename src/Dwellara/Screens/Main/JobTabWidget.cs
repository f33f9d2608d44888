/*
 * Shows the current job's name and salary on a coloured tab and animates changes. Create builds
 * the labels, InjectJobTab supplies the career services, and each RefreshJobData call compares the
 * new values with those last shown to decide what to animate.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Careers;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Main;

/// <summary>
/// The current job's name and hourly salary over the area's colour. A new job flashes the tab; asked to, a salary that
/// changed jumps and glints.
/// </summary>
public sealed class JobTabWidget : Behaviour
{
    public const float FlashSeconds = 0.25f;
    public const float JumpHeight = 7.5f;
    public const float JumpSeconds = 0.15f;
    /// <summary>
    /// Half of JumpSeconds: the tint runs there and back in 2 x 0.075 = 0.15 seconds and so ends
    /// with the jump.
    /// </summary>
    public const float TintSeconds = 0.075f;
    public static readonly Color SalaryTint = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Image? _background;
    public Text? _currentJobLabel;
    public Text? _salaryLabel;
    /// <summary>
    /// Holds the job id of the last completed refresh. Empty also stands for no job, so a first
    /// refresh without a job does not flash.
    /// </summary>
    public string lastJob = "";

    private CareerUIAdapter? _careerUiAdapter;
    private CareerSystem? _careerSystem;
    private Color _salaryColor = UiTheme.OnAccent;

    [Inject]
    public void InjectJobTab(CareerUIAdapter? careerUiAdapter = null, CareerSystem? careerSystem = null)
    {
        _careerUiAdapter = careerUiAdapter;
        _careerSystem = careerSystem;
    }

    public string? JobText => _currentJobLabel?.text;

    public string? SalaryText => _salaryLabel?.text;

    public static JobTabWidget Create(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiFactory.Anchored(parent, name, anchor, position, size);
        var widget = rect.gameObject.AddComponent<JobTabWidget>();
        widget._background = UiFactory.Panel(rect, UiTheme.Secondary);
        widget._currentJobLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Name", new Vector2(0f, 0.45f), Vector2.One, new Vector2(0f, -6f), new Vector2(-40f, 0f)),
            "", UiTheme.HeadingSize, UiTheme.OnAccent);
        widget._salaryLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Salary", Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0f, 8f), new Vector2(-40f, 0f)),
            "", UiTheme.BodySize, UiTheme.OnAccent);
        return widget;
    }

    /// <summary>The tab takes the area's colour (it flashes from white on a new job).</summary>
    public void SetAreaColor(Color color)
    {
        if (_background is not null)
            _background.color = color;
    }

    public void RefreshJobData(bool animateSalary)
    {
        // Leaves early without touching lastJob, so a new job still flashes at the next refresh
        // that gets through.
        if (_careerSystem is not { IsInitialized: true } career || _careerUiAdapter is not { } adapter)
            return;
        var job = career.GetCurrentJob();
        var id = job?.id ?? "";
        var salary = id.Length > 0 ? adapter.GetJobSalaryFormatted(id) : "";
        // Has to be read before the label is overwritten. It compares formatted text, so a change
        // that the format hides counts as none.
        var unchanged = _salaryLabel?.text == salary;
        if (_currentJobLabel is not null)
            _currentJobLabel.text = adapter.GetJobName(job);
        if (_salaryLabel is not null)
            _salaryLabel.text = salary;
        if (id != lastJob && _background is not null)
        {
            // The target colour is read before the background turns white; the other way round,
            // the fallback would fade from white to white.
            var own = adapter.GetCurrentAreaColor() ?? _background.color;
            _background.color = Color.white;
            _background.DOColor(own, FlashSeconds).SetTarget(_background);
        }
        lastJob = id;
        if (animateSalary && !unchanged && _salaryLabel is { } label)
        {
            var t = label.transform;
            // Finishing a running jump first puts the label back on its resting place; otherwise
            // the position read below could be in mid-air and the label would drift upward.
            Tweens.Kill(t, complete: true);
            Tweens.Kill(label, complete: true);
            label.color = _salaryColor;
            // The jump ends where it starts, so the label rises by 7.5 and returns.
            t.DOLocalJump(t.localPosition, JumpHeight, 1, JumpSeconds).SetTarget(t);
            label.DOColor(SalaryTint, TintSeconds).SetLoops(2, LoopType.Yoyo).SetTarget(label);
        }
    }
}
