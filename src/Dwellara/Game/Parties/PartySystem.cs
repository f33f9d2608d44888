/*
 * Keeps the party cycle of one save slot: which party is current, when it starts and how much
 * popularity has been earned. Initialize builds the model, then InitializeAfterCareer fills it
 * from the slot once the career's tier and area can be read. From then on Tick ends expired
 * parties and draws new ones, while AttendParty ends the current one early. Everything is timed
 * from nextPartyTimestamp in the model, compared with the server clock. Save must run before
 * Dispose, which drops the model; DisposeBeforeCareer only undoes the career-dependent half.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Engine.Randomness;
using Dwellara.Game.Careers;
using Dwellara.Game.Economy;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Game.Utils;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Shared.Rules;

namespace Dwellara.Game.Parties;

/// <summary>
/// Parties and the stylist: once the career reaches the unlock tier the stylist is bought and parties run on the
/// server clock, one at a time; attending with an outfit earns popularity, which promotions need.
/// </summary>
public sealed class PartySystem : IPopularitySource, IPartyReminderSource
{
    /// <summary>
    /// Points each outfit starts with, so even an empty one earns something at a party that gives
    /// popularity.
    /// </summary>
    public const float MIN_STYLE_VALUE = 3.0f;
    public const string DEFAULT_STATIC_MODEL = PartySystemStaticModel.DefaultId;
    public const string FIRST_PARTY_ID = PartyStaticModel.FirstPartyId;

    private readonly SlotSystem _slotSystem;
    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly CareerSystem _careerSystem;
    private readonly ServerTimeController _serverTimeController;
    private readonly BonusSystem _bonusSystem;
    private readonly IMessageBus _messageBus;
    private readonly IRulesRandom _random;
    private readonly IStylistVisuals? _stylistVisuals;
    private readonly StylistUpgradeController _upgradeController;
    /// <summary>
    /// Kept in a field so that unsubscribing passes the very delegate that was subscribed.
    /// </summary>
    private readonly Action<IMessageBusEvent> _onTierUpgraded;

    private PartySystemDynamicModel? _model;
    /// <summary>
    /// While set, Tick does not end an expired party; attending still does.
    /// </summary>
    private bool _partyFrozen;
    private bool _isInitialized;
    private bool _subscribed;
    /// <summary>
    /// The last state sent to the stylist, so Tick calls EnableCTA only on a change.
    /// </summary>
    private bool _ctaShown;

    /// <param name="popularityRelay">Where the career reads popularity; the system attaches itself to it.</param>
    /// <param name="stylistVisuals">The stylist in the house; without it nothing is shown.</param>
    /// <param name="rulesRandom">The draw's random source; the engine's source when none is bound.</param>
    public PartySystem(SlotSystem slotSystem, DwellaraGameStaticModel gameStaticModel, CareerSystem careerSystem,
        ServerTimeController serverTimeController, BonusSystem bonusSystem, ICurrencyController currencyController, IMessageBus messageBus,
        IRandom random, PopularityRelay? popularityRelay = null, IStylistVisuals? stylistVisuals = null, IRulesRandom? rulesRandom = null)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _careerSystem = careerSystem ?? throw new ArgumentNullException(nameof(careerSystem));
        _serverTimeController = serverTimeController ?? throw new ArgumentNullException(nameof(serverTimeController));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        ArgumentNullException.ThrowIfNull(currencyController);
        // The engine's random source is required only when no rules source is given.
        _random = rulesRandom ?? new EngineRulesRandom(random ?? throw new ArgumentNullException(nameof(random)));
        _stylistVisuals = stylistVisuals;
        _upgradeController = new StylistUpgradeController(bonusSystem, currencyController);
        _onTierUpgraded = _ => TryUnlockParties();
        // Attached before the model exists; until Initialize the career reads a popularity of 0.
        popularityRelay?.Attach(this);
    }

    public PartySystemDynamicModel? Model => _model;
    public PartyStaticModel? CurrentParty { get; private set; }
    public int CurrentTimestamp => _serverTimeController.GetServerTimestamp();
    public bool IsFrozen => _partyFrozen;

    /// <summary>Strict: at its start second a party has not started.</summary>
    public bool PartyStarted => RequireModel().nextPartyTimestamp < CurrentTimestamp;

    /// <summary>
    /// Also strict: a start of 1000 and a duration of 300 give an ended party from 1301. The sum is
    /// made in long so a late timestamp cannot overflow int.
    /// </summary>
    public bool PartyEnded => (long)RequireModel().nextPartyTimestamp + GetPartyDuration() < CurrentTimestamp;

    public int AttendedParties => _model?.attendedParties ?? 0;

    public bool IsAtMaxLevel => _upgradeController.IsAtMaxLevel;

    public void Initialize()
    {
        if (_isInitialized)
            return;
        var row = _gameStaticModel.GetPartySystemStaticModels().GetValueOrDefault(DEFAULT_STATIC_MODEL)
                  ?? throw new InvalidOperationException($"The game data has no party rules row \"{DEFAULT_STATIC_MODEL}\".");
        _model = new PartySystemDynamicModel(row);
        _upgradeController.Initialize(_model);
        _isInitialized = true;
    }

    public void InitializeAfterCareer()
    {
        var model = RequireModel();
        // The order matters: restoring the last party looks its saved id up in this dictionary,
        // and the unlock test needs the saved level.
        SetPartyDictionary();
        if (_slotSystem.SlotPersistentModel?.partySystemPersistentModel is { } saved)
            Load(saved);
        var restored = TrySetLastParty();
        TryUnlockParties();
        if (model.level > 0)
        {
            // Until a party has been attended the first one is set again on each load, starting
            // now, whatever the save held.
            if (ShouldBeInFirstParty())
            {
                SetFirstParty();
            }
            else if (!restored)
            {
                // The saved party is not in this area's list, so another is drawn; the saved start
                // time is kept.
                SetRandomAvailableParty();
            }
            else if (PartyStarted)
            {
                if (!HasPartyBeenShown())
                {
                    // Begun while the game was closed: it runs its whole time from now.
                    model.nextPartyTimestamp = CurrentTimestamp;
                    // Marked at once, so that a load after the next save does not restart the same
                    // party again.
                    MarkPartyAsShown();
                }
                else if (PartyEnded)
                {
                    SetRandomAvailableParty();
                }
            }
        }
        // Guards against a second subscription when this runs again without a disposal between.
        if (!_subscribed)
        {
            _messageBus.Subscribe<TierUpgradedEvent>(_onTierUpgraded);
            _subscribed = true;
        }
        _ctaShown = false;
        // A save past the unlock has the stylist in the house from the start.
        if (model.level > 0)
            _stylistVisuals?.RefreshStylistVisuals();
        else
            _stylistVisuals?.HideStylist();
        _stylistVisuals?.EnableCTA(false);
    }

    public void Tick(float deltaTime)
    {
        if (!_isInitialized || _model is not { level: > 0 } model)
            return;
        // Reached when an earlier draw found no party for the tier; it is tried again each frame
        // until one fits.
        if (CurrentParty is null)
        {
            if (ShouldBeInFirstParty())
                SetFirstParty();
            else
                SetRandomAvailableParty();
        }
        // With nothing attended yet the first party never expires: it stays current until the
        // player attends it.
        if (model.attendedParties > 0 && CurrentParty is not null)
        {
            if (PartyEnded && !_partyFrozen && CurrentParty.id != FIRST_PARTY_ID)
                EndParty();
            else if (PartyStarted && !HasPartyBeenShown())
                MarkPartyAsShown();
        }
        // Computed after the step above, so a party ended in this frame no longer counts.
        var cta = CanShowCTA();
        if (cta != _ctaShown)
        {
            _ctaShown = cta;
            _stylistVisuals?.EnableCTA(cta);
        }
        _stylistVisuals?.Tick(deltaTime);
    }

    /// <summary>
    /// Writes a new record into the slot's model and does nothing without a model or slot. The
    /// current party is not stored itself: lastPartyId brings it back on load. The frozen flag is
    /// not kept.
    /// </summary>
    public void Save()
    {
        if (_model is not { } model || _slotSystem.SlotPersistentModel is not { } slot)
            return;
        slot.partySystemPersistentModel = new PartySystemPersistentModel
        {
            level = model.level,
            popularityBase = model.popularityBase,
            nextPartyTimestamp = model.nextPartyTimestamp,
            lastPartyId = model.lastPartyId,
            lastPartyShownId = model.lastPartyShownId,
            attendedParties = model.attendedParties,
        };
    }

    /// <summary>
    /// Leaves level, popularity and timestamps in the model, so Save still works afterwards.
    /// </summary>
    public void DisposeBeforeCareer()
    {
        _model?.parties.Clear();
        CurrentParty = null;
        _partyFrozen = false;
        if (_subscribed)
        {
            _messageBus.UnSubscribe<TierUpgradedEvent>(_onTierUpgraded);
            _subscribed = false;
        }
    }

    public void Dispose()
    {
        if (!_isInitialized)
            return;
        // Must come before the model is dropped, since it clears the model's party list.
        DisposeBeforeCareer();
        _upgradeController.Dispose();
        _model = null;
        _isInitialized = false;
    }

    /// <summary>
    /// Asked of the bonus system on each call, so a bonus gained during a party moves its end.
    /// </summary>
    public int GetPartyDuration() => _bonusSystem.GetPartyDuration(RequireModel().PartyDuration);

    /// <summary>
    /// Negative once the party has ended; 0 in its last second.
    /// </summary>
    public int GetPartyTimeLeft() => (int)((long)RequireModel().nextPartyTimestamp + GetPartyDuration() - CurrentTimestamp);

    /// <summary>
    /// Zero or negative once the start time is reached.
    /// </summary>
    public int GetNextPartyTimeLeft() => RequireModel().nextPartyTimestamp - CurrentTimestamp;

    public bool ShouldBeInFirstParty() => AttendedParties == 0;

    public bool IsStylistAvailable() => _model is { level: > 0 };

    public double GetUpgradePrice() => _upgradeController.GetUpgradePrice();

    public bool TryLevelUp() => _upgradeController.TryLevelUp();

    public float GetStylistMultiplier() => RequireModel().GetStylistMultiplier();

    /// <summary>
    /// The bonus is applied on reading and only the base is stored, so bonuses do not compound from
    /// party to party.
    /// </summary>
    public float GetCurrentPopularity() => _model is { } model ? _bonusSystem.GetPopularity(model.popularityBase) : 0f;

    public float GetMaxPopularityToEarn() => CurrentParty is { } party ? GetStylistMultiplier() * party.maxPopularity : 0f;

    /// <summary>The base popularity the outfit (custom part ids) would earn at the current party; 0 without one.</summary>
    public float CalculatePopularity(IEnumerable<string> appearance)
    {
        ArgumentNullException.ThrowIfNull(appearance);
        if (CurrentParty is not { } party)
            return 0f;
        // Example: part values 2 and 4 give 3 + 6 = 9 points. With no style bonus and a maxStyle
        // of 12 the ratio is 0.75; a multiplier of 1.5 and a maxPopularity of 100 then earn 112.5.
        var points = MIN_STYLE_VALUE;
        var parts = _gameStaticModel.GetCustomParts();
        foreach (var partId in appearance)
        {
            // Unknown ids add nothing, and an id listed twice counts twice.
            if (partId is not null && parts.TryGetValue(partId, out var part))
                points += CustomPartStyleExtensions.GetStyleValue(part, party.styleAttribute);
        }
        points = _bonusSystem.GetStylePoints(points);
        // A party asking for no style points is fully matched by any outfit.
        var ratio = party.maxStyle > 0 ? Math.Clamp(points / party.maxStyle, 0f, 1f) : 1f;
        return GetMaxPopularityToEarn() * ratio;
    }

    /// <summary>Attends the current party with the outfit and returns the base popularity earned; 0 and no change without a party.</summary>
    public float AttendParty(IEnumerable<string> appearance)
    {
        var model = RequireModel();
        if (CurrentParty is null)
            return 0f;
        // Computed before EndParty replaces the current party, and before any change, so a null
        // outfit throws with the model untouched.
        var popularity = CalculatePopularity(appearance);
        // Raised before EndParty, which reads the count to choose the wait.
        model.attendedParties += 1;
        model.popularityBase += popularity;
        EndParty();
        return popularity;
    }

    public void FreezeCurrentParty(bool freeze) => _partyFrozen = freeze;

    public bool HasPartyBeenShown() => RequireModel().lastPartyId == RequireModel().lastPartyShownId;

    public void MarkPartyAsShown() => RequireModel().lastPartyShownId = RequireModel().lastPartyId;

    public bool CanShowCTA() => _model is { level: > 0 } && CurrentParty is not null && PartyStarted && !PartyEnded;

    /// <summary>Unlocks the parties once the career reaches the unlock tier and the first stylist level is paid.</summary>
    public bool TryUnlockParties()
    {
        if (_model is not { } model || !_careerSystem.IsInitialized)
            return false;
        // TryLevelUp stands last because it has effects: it is reached only when the tier is high
        // enough and no level is held. If it fails, the next tier upgrade or load tries again.
        if (_careerSystem.CurrentTierIndex < model.TierIndexToUnlock || model.level != 0 || !_upgradeController.TryLevelUp())
            return false;
        _stylistVisuals?.RefreshStylistVisuals();
        // Starts the player at the popularity the current tier requires; without such a tier the
        // base stays as it was.
        model.popularityBase = _careerSystem.GetTier(_careerSystem.CurrentTierIndex)?.requiredPopularity ?? model.popularityBase;
        SetFirstParty();
        return true;
    }

    private void Load(PartySystemPersistentModel saved)
    {
        var model = RequireModel();
        model.level = saved.level;
        model.popularityBase = saved.popularityBase;
        model.nextPartyTimestamp = saved.nextPartyTimestamp;
        // Missing ids become empty text, which TrySetLastParty treats as no party.
        model.lastPartyId = saved.lastPartyId ?? "";
        model.lastPartyShownId = saved.lastPartyShownId ?? "";
        model.attendedParties = saved.attendedParties;
    }

    /// <summary>
    /// Takes the first list for the career's area and skips unknown or repeated ids. With no list
    /// the dictionary stays empty and no party can be drawn.
    /// </summary>
    private void SetPartyDictionary()
    {
        var model = RequireModel();
        model.parties.Clear();
        var area = _careerSystem.AreaId;
        var list = _gameStaticModel.GetPartyListStaticModels().Values.FirstOrDefault(l => l.area == area);
        if (list?.partyIdList is null)
            return;
        var parties = _gameStaticModel.GetPartyStaticModels();
        foreach (var id in list.partyIdList)
        {
            if (id is not null && parties.TryGetValue(id, out var party))
                model.parties.TryAdd(id, party);
        }
    }

    private void EndParty()
    {
        var model = RequireModel();
        // No wait while exactly one party has been attended, so the next starts right after the
        // first. Later, a wait of 600 at time 1000 sets the start to 1600.
        ResetPartyData(model.attendedParties == 1 ? 0 : _bonusSystem.GetTimeBetweenParties(model.TimeBetweenParties));
    }

    private void ResetPartyData(int timeUntilNextParty)
    {
        RequireModel().nextPartyTimestamp = CurrentTimestamp + timeUntilNextParty;
        SetRandomAvailableParty();
    }

    private void SetRandomAvailableParty()
    {
        var model = RequireModel();
        var tier = _careerSystem.CurrentTierIndex;
        // Both ends are included: levels 2 to 4 admit tier 4.
        var candidates = model.parties.Values.Where(p => p.minJobLevel <= tier && tier <= p.maxJobLevel).ToList();
        // With nothing to draw, the current party and its id stay as they are.
        if (candidates.Count == 0)
            return;
        // Never the current party again unless it is the only one: one draw among the others, which is what
        // drawing again until it differs gives, without an unbounded loop.
        if (candidates.Count > 1)
            candidates.RemoveAll(p => ReferenceEquals(p, CurrentParty));
        var drawn = candidates[_random.Next(candidates.Count)];
        CurrentParty = drawn;
        model.lastPartyId = drawn.id ?? "";
    }

    /// <summary>
    /// Looks in the whole party table, not the area's list, so the first party need not be listed
    /// for the area.
    /// </summary>
    private void SetFirstParty()
    {
        var model = RequireModel();
        model.nextPartyTimestamp = CurrentTimestamp;
        CurrentParty = _gameStaticModel.GetPartyStaticModels().GetValueOrDefault(FIRST_PARTY_ID)
                       ?? throw new InvalidOperationException($"The game data has no party \"{FIRST_PARTY_ID}\".");
        model.lastPartyId = FIRST_PARTY_ID;
    }

    private bool TrySetLastParty()
    {
        var model = RequireModel();
        if (string.IsNullOrEmpty(model.lastPartyId) || !model.parties.TryGetValue(model.lastPartyId, out var party))
            return false;
        CurrentParty = party;
        return true;
    }

    /// <summary>
    /// For members that make no sense before Initialize; those that may be asked earlier test the
    /// model themselves and return 0 or false.
    /// </summary>
    private PartySystemDynamicModel RequireModel() =>
        _model ?? throw new InvalidOperationException("The party system is not initialised.");
}
