using System;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Movement;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Logging;

namespace Dwellara.Characters.NPCs;

/// <summary>
/// A visitor in the scene: it wears its look, walks straight legs and animates like the player's character, and can
/// be tapped, but it has no behaviour of its own: the feature that shows it moves it, listens to it and ticks it.
/// </summary>
public sealed class NPCController
{
    private readonly NPCDynamicModel _model;
    private readonly NPCView _view;
    private readonly UnitWalkSystem _unitWalkSystem;
    private readonly ICustomPartViewProvider? _partViewProvider;
    private readonly ICustomColorProvider? _colorProvider;
    private readonly ILog? _log;
    private ICustomizationPersistentDataProvider? _persistentDataProvider;
    private CustomizationController? _customizationController;
    private CharacterMovementController? _movementController;
    private CharacterAnimationController? _animationController;
    private CharacterParticlesController? _particlesController;
    private bool _isInitialized;

    public NPCController(NPCDynamicModel model, NPCView view, UnitWalkSystem unitWalkSystem, ICustomPartViewProvider? partViewProvider = null,
        ICustomColorProvider? colorProvider = null, ILog? log = null)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _unitWalkSystem = unitWalkSystem ?? throw new ArgumentNullException(nameof(unitWalkSystem));
        _partViewProvider = partViewProvider;
        _colorProvider = colorProvider;
        _log = log;
    }

    public string Id => _model.Id;

    public NPCDynamicModel Model => _model;

    public NPCView View => _view;

    public bool IsInitialized => _isInitialized;

    public CharacterMovementController Movement => _movementController ?? throw NotInitialized();

    public CharacterAnimationController Animation => _animationController ?? throw NotInitialized();

    public CharacterParticlesController Particles => _particlesController ?? throw NotInitialized();

    /// <summary>The look; none when the game has no look providers.</summary>
    public CustomizationController? Customization => _customizationController;

    public bool IsVisible => _view.GetViewData()?.Visuals?.activeInHierarchy == true;

    /// <summary>Loads the object, dresses it in the look the provider gives for its id, and readies its walk and animation.</summary>
    public void Initialize(ICustomizationPersistentDataProvider? persistentDataProvider)
    {
        if (_isInitialized)
            return;
        _persistentDataProvider = persistentDataProvider;
        _view.Initialize(_model);
        var data = _view.GetViewData() ?? throw new InvalidOperationException($"The visitor {_model.Id} has no view data.");
        var walker = data.WalkController ?? throw new InvalidOperationException($"The visitor {_model.Id} has no walker.");
        _movementController = new CharacterMovementController(walker, _unitWalkSystem, null, UnitWalkController.DISABLE_CURVE);
        _movementController.Initialize();
        if (_persistentDataProvider is not null && _partViewProvider is not null && _colorProvider is not null
            && data.EnsureCustomizationView(_log) is { } lookView)
        {
            _customizationController = new CustomizationController(_model.CustomizationModel, _persistentDataProvider, _partViewProvider, _colorProvider);
            _customizationController.Load();
            _customizationController.Initialize(lookView);
        }
        _animationController = data.AnimationController ?? throw new InvalidOperationException($"The visitor {_model.Id} has no animation.");
        _animationController.Initialize(_movementController);
        _particlesController = data.ParticlesController;
        _view.HideVisual();
        _isInitialized = true;
    }

    /// <summary>Removes the object and its look; a later <see cref="Initialize"/> builds all of it afresh.</summary>
    public void Dispose()
    {
        if (!_isInitialized)
            return;
        _animationController?.Dispose();
        _movementController?.StopWalking();
        _movementController?.Dispose();
        _customizationController?.Dispose();
        _view.Dispose();
        _movementController = null;
        _customizationController = null;
        _animationController = null;
        _particlesController = null;
        _isInitialized = false;
    }

    /// <summary>The animation's speed smoothing, pose and delays; the owner calls it each frame it shows the visitor.</summary>
    public void Tick(float deltaTime)
    {
        if (!_isInitialized)
            return;
        _movementController?.Tick(deltaTime);
        _animationController!.Tick(deltaTime);
    }

    public void ShowVisual() => _view.ShowVisual();

    public void HideVisual() => _view.HideVisual();

    public void SetInteractable(bool interactable) => _view.SetInteractable(interactable);

    public void SetMovementListener(ICharacterMovementEventsListener? listener) => _movementController?.SetListener(listener);

    public void SetAnimationListener(ICharacterAnimationEventsListener? listener) => _animationController?.SetListener(listener);

    private InvalidOperationException NotInitialized() => new($"The visitor {_model.Id} is not initialised.");
}
