using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Data.Currency;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Careers;
using Dwellara.Game.Ports;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>A currency's effects under its key.</summary>
[Serializable]
public sealed class PairStringCurrencyEffect
{
    public string Key = "";
    public CurrencyEffectGroup Value = new();
}

/// <summary>
/// Flies coins or gems from a point of the screen to the header counter. Money is credited when its trail lands, and
/// exactly once: a trail cut short, or still flying when the character changes or the game quits, credits at once.
/// Gems are already in the balance: they are taken off while the trail flies and given back when it lands (or is cut).
/// </summary>
public sealed class DwellaraUIEffects : Behaviour, IGemEffects
{
    public const int SortOrder = 500;
    public const string MONEY_KEY = "Money";
    public const string GEMS_KEY = "Gems";
    public const string CountSound = "ui_count_resource";
    public const string WinSound = "ui_win_resource";
    public static readonly Vector2 TrailSize = new(90f, 90f);

    public List<PairStringCurrencyEffect> _effectParticles = new();

    private Dictionary<string, CurrencyEffectGroup>? _effectsDictionary;
    private readonly List<Flight> _flights = new();
    private ICurrencyController? _currencyController;
    private CareerSystem? _careerSystem;
    private ISoundService? _soundService;

    /// <summary>Runs when a money trail has landed (the header bops its counter).</summary>
    public Action<double>? onMoneyLanded;

    public int FlyingCount => _flights.Count;

    [Inject]
    public void InjectEffects(ICurrencyController? currencyController = null, CareerSystem? careerSystem = null, ISoundService? soundService = null)
    {
        _currencyController = currencyController;
        _careerSystem = careerSystem;
        _soundService = soundService;
    }

    /// <summary>The effects root over the whole screen with a coin trail flying to the money counter and a gem trail to the gems counter.</summary>
    public static DwellaraUIEffects Create(Transform uiRoot, RectTransform moneyTarget, RectTransform gemsTarget)
    {
        var root = UiFactory.Stretch(uiRoot, UiNames.Effects);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayerName = UISystem.SortingLayerName;
        canvas.sortingOrder = SortOrder;
        var effects = root.gameObject.AddComponent<DwellaraUIEffects>();
        effects._effectParticles.Add(new PairStringCurrencyEffect { Key = MONEY_KEY, Value = new CurrencyEffectGroup { trail = Trail(root, UiNames.MoneyTrail, DwellaraHeader.MoneyColor), target = moneyTarget } });
        effects._effectParticles.Add(new PairStringCurrencyEffect { Key = GEMS_KEY, Value = new CurrencyEffectGroup { trail = Trail(root, UiNames.GemsTrail, DwellaraHeader.GemsColor), target = gemsTarget } });
        return effects;
    }

    private static RectTransform Trail(RectTransform root, string name, Engine.Mathematics.Color color)
    {
        var trail = UiFactory.Anchored(root, name, new Vector2(0.5f, 0.5f), Vector2.Zero, TrailSize);
        UiFactory.Panel(trail, color).raycastTarget = false;
        trail.gameObject.SetActive(false);
        return trail;
    }

    public void Initialize()
    {
        InitializeDictionary();
        foreach (var group in _effectsDictionary!.Values)
            group.Init(transform);
    }

    /// <summary>Builds the groups by key once; a repeated key is a fault of the scene.</summary>
    public void InitializeDictionary()
    {
        if (_effectsDictionary is not null)
            return;
        var dictionary = new Dictionary<string, CurrencyEffectGroup>();
        foreach (var pair in _effectParticles)
        {
            if (!dictionary.TryAdd(pair.Key, pair.Value))
                throw new InvalidOperationException($"The currency effects list holds the key \"{pair.Key}\" twice.");
        }
        _effectsDictionary = dictionary;
    }

    public void AddMoneyAnimated(double amount, Vector2 uiPosition, float delay)
    {
        var currency = Currency();
        var flight = new Flight(() => currency.AddMoney(amount));
        _flights.Add(flight);
        flight.sequence = Group(MONEY_KEY).AddCurrencyAnimated(uiPosition, delay, null,
            () => Land(flight),
            () =>
            {
                PlayMoneyEndSound();
                _careerSystem?.OnPayAdded(amount);
                onMoneyLanded?.Invoke(amount);
            });
        // Killed by anyone before it landed, it still credits.
        flight.sequence.OnKill(() => Land(flight));
    }

    public void AddGemsAnimated(int amount, Vector2 uiPosition, float delay)
    {
        var currency = Currency();
        // The server has added the gems already; a balance below the amount takes nothing off, and landing adds it all the same.
        currency.SpendPremiumResource(amount);
        var flight = new Flight(() => currency.AddPremiumResource(amount));
        _flights.Add(flight);
        flight.sequence = Group(GEMS_KEY).AddCurrencyAnimated(uiPosition, delay, null, () => Land(flight), PlayGemsEndSound);
        flight.sequence.OnKill(() => Land(flight));
    }

    /// <summary>Gems the server granted, flying from the middle of the screen to the gems counter.</summary>
    public void AddGemsAnimated(int amount, float delay) => AddGemsAnimated(amount, Vector2.Zero, delay);

    /// <summary>Credits every trail still flying, at once and once, and stops it; runs before a save that must hold them.</summary>
    public void CreditFlyingNow()
    {
        foreach (var flight in _flights.ToArray())
        {
            Land(flight);
            flight.sequence?.Kill(false);
        }
        _flights.Clear();
    }

    private void Land(Flight flight)
    {
        if (flight.credited)
            return;
        flight.credited = true;
        _flights.Remove(flight);
        flight.credit();
    }

    public void ShowMoneyExplosion(float delay)
    {
        var group = Group(MONEY_KEY);
        Tweens.Sequence().SetId(UIAnimations.TweenId).AppendInterval(delay).AppendCallback(() =>
        {
            _soundService?.PlaySound(WinSound);
            group.ShowCurrencyExplosion();
        });
    }

    public void ShowGemsExplosion()
    {
        _soundService?.PlaySound(WinSound);
        Group(GEMS_KEY).ShowCurrencyExplosion();
    }

    public void PlayMoneyTabFX() => Group(MONEY_KEY).PlayTargetFX();

    public void PlayMoneyEndSound() => _soundService?.PlaySound(CountSound);

    public void PlayGemsEndSound() => _soundService?.PlaySound(CountSound);

    /// <summary>Quitting keeps what is still flying: the UI's objects hear the quit before the hub saves.</summary>
    protected override void OnApplicationQuit() => CreditFlyingNow();

    private CurrencyEffectGroup Group(string key)
    {
        InitializeDictionary();
        return _effectsDictionary!.TryGetValue(key, out var group)
            ? group
            : throw new InvalidOperationException($"The currency effects have no group \"{key}\".");
    }

    private ICurrencyController Currency() =>
        _currencyController ?? throw new InvalidOperationException($"The effects '{name}' were not injected.");

    private sealed class Flight
    {
        public Flight(Action credit) => this.credit = credit;

        public readonly Action credit;
        public bool credited;
        public Sequence? sequence;
    }
}
