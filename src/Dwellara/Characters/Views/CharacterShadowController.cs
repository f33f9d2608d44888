using System.Numerics;
using Dwellara.Engine.Objects;

namespace Dwellara.Characters.Views;

/// <summary>The round shadow on the ground under a character: it follows the body's hips across the floor, keeping its own height.</summary>
public sealed class CharacterShadowController : Behaviour
{
    public Transform? _shadowObject;
    public Transform? _boneTarget;

    public bool ShadowVisible => _shadowObject?.gameObject.activeInHierarchy == true;

    public void Show() => _shadowObject?.gameObject.SetActive(true);

    public void Hide() => _shadowObject?.gameObject.SetActive(false);

    protected override void LateUpdate() => Tick(Dwellara.Engine.Time.Time.deltaTime);

    public void Tick(float deltaTime)
    {
        if (!ShadowVisible || _boneTarget is null)
            return;
        var bone = _boneTarget.position;
        _shadowObject!.position = new Vector3(bone.X, _shadowObject.position.Y, bone.Z);
    }
}
