using Dwellara.Characters.Animation;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;

namespace Dwellara.Characters.Views;

/// <summary>The parts of a character's scene object.</summary>
public sealed class CharacterViewData : Dwellara.Engine.Objects.Behaviour
{
    public GameObject? _visuals;
    public UnitWalkController? _walkController;
    public CharacterBehaviourFSM? _characterFsm;
    public BoxCollider? _collider;
    public CharacterCustomizationView? _customizationView;
    public CharacterAnimationController? _animationController;
    public CharacterParticlesController? _particlesController;
    public Dwellara.Game.Selection.SelectController? _selectController;
    public CharacterShadowController? _shadowController;

    public GameObject? Visuals => _visuals;

    /// <summary>The shadow on the ground, shown and hidden with the figure.</summary>
    public CharacterShadowController? ShadowController => _shadowController;

    public UnitWalkController? WalkController => _walkController;

    public CharacterBehaviourFSM? CharacterFsm => _characterFsm;

    public BoxCollider? Collider => _collider;

    /// <summary>The look view on the figure; the view adds it to its copy, so each copy dresses its own figure.</summary>
    public CharacterCustomizationView? CustomizationView => _customizationView;

    public CharacterAnimationController? AnimationController => _animationController;

    public CharacterParticlesController? ParticlesController => _particlesController;

    /// <summary>The tap target: taps on the character reach the selection under its id.</summary>
    public Dwellara.Game.Selection.SelectController? SelectController => _selectController;

    /// <summary>Hides the figure and pauses its looping effects.</summary>
    public void HideVisuals()
    {
        _visuals?.SetActive(false);
        _shadowController?.Hide();
        _particlesController?.DisableActiveParticles();
    }

    /// <summary>Shows the figure and plays its looping effects again.</summary>
    public void ShowVisuals()
    {
        _visuals?.SetActive(true);
        _shadowController?.Show();
        _particlesController?.EnableActiveParticles();
    }

    /// <summary>Sets up the look view on the figure once; the figure's own hair and face give way to the look's.</summary>
    public CharacterCustomizationView? EnsureCustomizationView(Dwellara.Engine.Logging.ILog? log)
    {
        if (_customizationView is null && _visuals is not null)
        {
            _customizationView = CharacterFigure.Setup(_visuals, log);
            if (_animationController is not null)
                _animationController._customizationView = _customizationView;
        }
        return _customizationView;
    }

    public void SetInteractable(bool interactable)
    {
        if (_collider is not null)
            _collider.enabled = interactable;
    }
}
