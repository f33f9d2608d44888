using System;
using System.Numerics;
using Dwellara.Data.Currency;
using Dwellara.Engine.Objects;
using Dwellara.Game.Ads;
using Dwellara.Game.Careers;
using Dwellara.Game.Economy;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Selection;
using Dwellara.Home.Houses;
using Dwellara.UI.Frame;

namespace Dwellara.Game.VideoCurrency;

/// <summary>The hub's career flag and game mode.</summary>
public sealed class HubVisitorState : IVisitorGameState
{
    private readonly GameplaySystem _hub;

    public HubVisitorState(GameplaySystem hub) => _hub = hub ?? throw new ArgumentNullException(nameof(hub));

    public bool IsCareerInitialized => _hub.IsCareerInitialized;

    public eGameMode CurrentMode => _hub.CurrentMode;
}

/// <summary>The game's ad rules: the no-ads purchase, the video's readiness and the rewarded video itself.</summary>
public sealed class VideoAdVisitorAds : IVisitorAds
{
    private readonly DwellaraVideoAdSystem _ads;

    public VideoAdVisitorAds(DwellaraVideoAdSystem ads) => _ads = ads ?? throw new ArgumentNullException(nameof(ads));

    public bool AdsDisabled => _ads.AdsDisabled;

    public bool IsVideoAvailable() => _ads.IsVideoAvailable();

    public void ShowVideo(string placement, Action<bool> onVideoShown) => _ads.ShowVideo(placement, onVideoShown);
}

/// <summary>The career's salary, the visitor's bonus stat, and the money paid through the frame's fly-in when there is one.</summary>
public sealed class CareerVisitorEconomy : IVisitorEconomy
{
    private readonly CareerSystem _career;
    private readonly BonusSystem _bonus;
    private readonly ICurrencyController _currency;
    private readonly DwellaraUIEffects? _effects;

    public CareerVisitorEconomy(CareerSystem career, BonusSystem bonus, ICurrencyController currency, DwellaraUIEffects? effects = null)
    {
        _career = career ?? throw new ArgumentNullException(nameof(career));
        _bonus = bonus ?? throw new ArgumentNullException(nameof(bonus));
        _currency = currency ?? throw new ArgumentNullException(nameof(currency));
        _effects = effects;
    }

    public double GetCurrentJobSalary() => _career.GetCurrentJob()?.id is { Length: > 0 } job ? _career.GetJobSalary(job) : 0;

    public double GetVideoCurrencyReward(double baseReward) => _bonus.GetVideoCurrencyReward(baseReward);

    public void PayMoney(double amount)
    {
        if (_effects is not null)
        {
            // Credited when the coins land (or at once when the flight is cut short), then the pay label jumps.
            _effects.AddMoneyAnimated(amount, Vector2.Zero, 0f);
            return;
        }
        _currency.AddMoney(amount);
        _career.OnPayAdded(amount);
    }
}

/// <summary>The current house's index in its area and its street's visitor points.</summary>
public sealed class HouseVisitorPoints : IVisitorHouse
{
    private readonly HouseSystem _houses;

    public HouseVisitorPoints(HouseSystem houses) => _houses = houses ?? throw new ArgumentNullException(nameof(houses));

    public int CurrentHouseIndex => _houses.CurrentHouseIndex;

    public (Vector3 Position, Quaternion Rotation)? GetNPCStartPoint() => Of(_houses.GetCurrentHouse()?.GetNPCStartPoint());

    public (Vector3 Position, Quaternion Rotation)? GetNPCPoint(string id) => Of(_houses.GetCurrentHouse()?.GetNPCPoint(id));

    private static (Vector3, Quaternion)? Of(Transform? point) => point is null ? null : (point.position, point.rotation);
}

/// <summary>The selection's character taps.</summary>
public sealed class SelectVisitorTaps : IVisitorTaps
{
    private readonly SelectSystem _select;

    public SelectVisitorTaps(SelectSystem select) => _select = select ?? throw new ArgumentNullException(nameof(select));

    public event Action<string>? CharacterTapped
    {
        add => _select.CharacterTapped += value;
        remove => _select.CharacterTapped -= value;
    }
}

/// <summary>The visitor as the main screen's VIP button and the VIP offer see her.</summary>
public sealed class VipVisitorScreenPort : IVipVisitor
{
    private readonly VideoCurrencySystem _system;

    public VipVisitorScreenPort(VideoCurrencySystem system) => _system = system ?? throw new ArgumentNullException(nameof(system));

    public bool IsRewardVisible => _system.IsRewardVisible();

    public double CalculateMoneyReward() => _system.CalculateMoneyReward();

    public void StopControllerWalk() => _system.StopControllerWalk();

    public void ClaimReward() => _system.ClaimReward();

    public void HideVideoReward() => _system.HideVideoReward();
}
