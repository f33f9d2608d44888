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

    public GameObject? Visuals => _visuals;

    public UnitWalkController? WalkController => _walkController;

    public CharacterBehaviourFSM? CharacterFsm => _characterFsm;

    public BoxCollider? Collider => _collider;

    public void HideVisuals() => _visuals?.SetActive(false);

    public void ShowVisuals() => _visuals?.SetActive(true);

    public void SetInteractable(bool interactable)
    {
        if (_collider is not null)
            _collider.enabled = interactable;
    }
}
