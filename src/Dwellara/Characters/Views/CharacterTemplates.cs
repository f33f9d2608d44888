using System;
using System.Numerics;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;

namespace Dwellara.Characters.Views;

/// <summary>The character's scene object, built from primitives: a walker at the root and the rig under "Visuals".</summary>
public static class CharacterTemplates
{
    public const string CharacterViewName = "Dwellara/Gameplay/Character/CharacterView";

    public static void Register(TemplateRegistry registry, CharacterLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.IsRegistered(CharacterViewName))
            return;
        var l = look ?? CharacterLook.Default;
        registry.Register(CharacterViewName, root => Build(root, l));
    }

    public static void Build(GameObject root, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        var data = root.AddComponent<CharacterViewData>();
        var visuals = TemplateRegistry.CreatePart(root.transform, "Visuals");
        ProceduralTemplates.BuildCharacter(visuals, look);
        root.layer = visuals.layer;
        data._visuals = visuals;
        data._walkController = root.AddComponent<UnitWalkController>();
        data._walkController.speedForPath = 1f;
        data._characterFsm = root.AddComponent<CharacterBehaviourFSM>();
        var collider = root.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.9f, 0f);
        collider.size = new Vector3(0.6f, 1.8f, 0.6f);
        data._collider = collider;
    }
}
