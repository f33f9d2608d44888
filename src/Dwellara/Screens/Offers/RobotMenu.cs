/*
 * Builds and fills the screen that sells the robot, on top of the shared OfferMenu. Create lays
 * out the static parts through the inherited Build and adds one line of its own for the robot's
 * working time. InitializeInternal writes the time into that line later, so the culture has to be
 * injected before initialization for it to take effect. The purchase context, the offer kind and
 * the closing behaviour reach the base class through overrides.
 */
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Game.Economy;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Offers;

/// <summary>Sells the robot, which keeps the character working for twelve hours while the player is away.</summary>
public sealed class RobotMenu : OfferMenu
{
    public const string ObjectName = "RobotMenu";
    public const string Sku = "dwellara_rob";
    public const string Context = "ROBOT";
    public const int RobotSeconds = SimulatorController.MAX_WORK_TIME_WITH_ROBOT;

    public Dwellara.Engine.UI.Text? _timeLabel;

    private ICultureProvider _cultures = CultureProvider.EnUs;

    public override OfferKind Kind => OfferKind.Robot;

    public override string PurchaseContext => Context;

    // The menu closes once the purchase's popup has; it does not swap to the hired panel first.
    protected override bool ShowsHiredOnPurchase => false;

    [Inject]
    public void InjectRobot(ICultureProvider? cultures = null) => _cultures = cultures ?? CultureProvider.EnUs;

    public static RobotMenu Create(Transform uiRoot)
    {
        var menu = Build<RobotMenu>(uiRoot, ObjectName, Sku, "Robot", UiTheme.Warning, UiFactory.CoinIcon);
        menu._descriptionLabel!.text = "The robot keeps working for you while you are away:";
        menu._timeLabel = Line((Dwellara.Engine.UI.RectTransform)menu._content!.transform, ObjectName + ".Time", 60f, 100f, UiTheme.TitleSize,
            UiTheme.Accent);
        return menu;
    }

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        // With a localization at hand the time is written in its long form; without one the short
        // form is used, which needs only the culture. RobotSeconds is a constant, so writing the
        // text once is enough.
        if (_timeLabel is not null && _localization is not null)
            _timeLabel.text = RobotSeconds.ToLongReadableTime(1, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures, _localization);
        else if (_timeLabel is not null)
            _timeLabel.text = RobotSeconds.ToShortReadableTime(1, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);
    }
}
