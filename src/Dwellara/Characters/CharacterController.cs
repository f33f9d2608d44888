using System;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.Movement;
using Dwellara.Characters.UnitWalk;
using Dwellara.Characters.Views;
using Dwellara.Engine.Randomness;
using Dwellara.Home.Houses;

namespace Dwellara.Characters;

/// <summary>Joins a character's view to its behaviour.</summary>
public sealed class CharacterController
{
    private readonly CharacterDynamicModel _model;
    private readonly ICharacterView _view;
    private readonly UnitWalkSystem _unitWalkSystem;
    private readonly HouseNavigation _navigation;
    private readonly CharacterBehaviourController _behaviour;
    private bool _initialized;

    public CharacterController(CharacterDynamicModel model, ICharacterView view, UnitWalkSystem unitWalkSystem, HouseNavigation navigation,
        HouseSystem houseSystem, ICharacterWorld world, IRandom random)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _unitWalkSystem = unitWalkSystem ?? throw new ArgumentNullException(nameof(unitWalkSystem));
        _navigation = navigation ?? throw new ArgumentNullException(nameof(navigation));
        _behaviour = new CharacterBehaviourController(houseSystem, world, random);
    }

    public CharacterDynamicModel Model => _model;

    public ICharacterView View => _view;

    public CharacterBehaviourController Behaviour => _behaviour;

    public bool IsInitialized => _initialized;

    public void Initialize()
    {
        if (_initialized)
            return;
        _view.Initialize(_model);
        var data = _view.GetViewData() ?? throw new InvalidOperationException("The character view has no view data.");
        var walker = data.WalkController ?? throw new InvalidOperationException("The character has no walker.");
        _behaviour.Initialize(data, new CharacterMovementController(walker, _unitWalkSystem, _navigation));
        _initialized = true;
    }

    public void Tick(float deltaTime)
    {
        if (_initialized)
            _behaviour.Tick(deltaTime);
    }

    public void Dispose()
    {
        if (!_initialized)
            return;
        _behaviour.Dispose();
        _view.Dispose();
        _initialized = false;
    }
}
