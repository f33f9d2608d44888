/*
 * Runs one character: it opens the view, puts the player's look on it when there is one, and
 * builds the movement that both the behaviour and the animation are given. The constructor only
 * stores what it gets and makes the behaviour; Initialize does the wiring, and Tick and Dispose do
 * nothing before it has succeeded. CharacterSystem ticks the shared walk system ahead of its local
 * character, so the behaviour runs after that frame's walking step.
 */
using System;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Movement;
using Dwellara.Characters.UnitWalk;
using Dwellara.Characters.Views;
using Dwellara.Engine.Randomness;
using Dwellara.Home.Houses;

namespace Dwellara.Characters;

/// <summary>Joins a character's view to its look, its behaviour and its animation.</summary>
public sealed class CharacterController
{
    private readonly CharacterDynamicModel _model;
    private readonly ICharacterView _view;
    private readonly UnitWalkSystem _unitWalkSystem;
    private readonly HouseNavigation _navigation;
    private readonly CharacterBehaviourController _behaviour;
    private readonly IPlayerCustomizationSource? _look;
    private readonly Dwellara.Engine.Logging.ILog? _log;
    /// <summary>
    /// Null before Initialize, after Dispose, and when the view data has no animation controller,
    /// so each use is guarded.
    /// </summary>
    private CharacterAnimationController? _animation;
    private bool _initialized;

    /// <summary>
    /// The shop comes as a function because it can be set after the character is made;
    /// CharacterSystem passes one that reads its current shop.
    /// </summary>
    public CharacterController(CharacterDynamicModel model, ICharacterView view, UnitWalkSystem unitWalkSystem, HouseNavigation navigation,
        HouseSystem houseSystem, ICharacterWorld world, IRandom random, IPlayerCustomizationSource? look = null,
        Dwellara.Engine.Logging.ILog? log = null, Func<Dwellara.Home.Shop.ShopSystem?>? shop = null)
    {
        _look = look;
        _log = log;
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _unitWalkSystem = unitWalkSystem ?? throw new ArgumentNullException(nameof(unitWalkSystem));
        _navigation = navigation ?? throw new ArgumentNullException(nameof(navigation));
        _behaviour = new CharacterBehaviourController(houseSystem, world, random, shop);
    }

    public CharacterDynamicModel Model => _model;

    public ICharacterView View => _view;

    public CharacterBehaviourController Behaviour => _behaviour;

    public bool IsInitialized => _initialized;

    /// <summary>The look the character wears: the player's own, when the game has one.</summary>
    public DwellaraCustomizationController? Customization => _look?.PlayerCustomization;

    public CharacterAnimationController? Animation => _animation;

    public void Initialize()
    {
        if (_initialized)
            return;
        _view.Initialize(_model);
        var data = _view.GetViewData() ?? throw new InvalidOperationException("The character view has no view data.");
        var walker = data.WalkController ?? throw new InvalidOperationException("The character has no walker.");
        // Without a look or a view to show it on, this step is skipped and the character still
        // starts.
        if (Customization is { } look && data.EnsureCustomizationView(_log) is { } lookView)
            look.Initialize(lookView);
        var movement = new CharacterMovementController(walker, _unitWalkSystem, _navigation, UnitWalkController.DISABLE_CURVE);
        _animation = data.AnimationController;
        _behaviour.Initialize(data, movement, _animation, Customization);
        if (_animation is not null)
        {
            _animation.Initialize(movement);
            // The listener takes the behaviour's FSM, read here once the behaviour has been
            // initialised.
            _animation.SetListener(new CharacterAnimationEventsListener(_behaviour.FSM));
        }
        // Set last, so a throw over missing view data or a missing walker leaves Tick idle.
        _initialized = true;
    }

    public void Tick(float deltaTime)
    {
        if (!_initialized)
            return;
        _behaviour.Tick(deltaTime);
        _animation?.Tick(deltaTime);
    }

    public void Dispose()
    {
        if (!_initialized)
            return;
        // The look is not disposed here, as it comes from its own source; clearing the flag below
        // lets Initialize run again.
        _animation?.Dispose();
        _animation = null;
        _behaviour.Dispose();
        _view.Dispose();
        _initialized = false;
    }
}
