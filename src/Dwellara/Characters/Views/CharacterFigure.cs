using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Views;

/// <summary>
/// A figure to dress: the engine's procedural character with a look view set up on its root (its body slots, a prop
/// point per head placement, and the source materials). The template's own hair and eyes give way to the look's.
/// </summary>
public static class CharacterFigure
{
    /// <summary>Head placements and where their points sit on the head bone.</summary>
    public static readonly IReadOnlyList<(string Placement, Vector3 Local)> PropPoints = new[]
    {
        ("HAIR", new Vector3(0f, 0.08f, 0f)),
        ("EARS", new Vector3(0f, 0f, 0f)),
        ("EYES", new Vector3(0f, 0.02f, 0.14f)),
        ("MOUTH", new Vector3(0f, -0.07f, 0.14f)),
        ("FACE_MARK", new Vector3(0f, -0.03f, 0.14f)),
        ("FACE", new Vector3(0f, 0.02f, 0.16f)),
    };

    /// <summary>Height of the legs' centre above the figure's root.</summary>
    public const float LegsCentre = 0.5f;

    public static readonly string[] BodySlots = { "HEAD", "TORSO", "HANDS", "LEGS", "FEET" };

    /// <summary>The extra pieces of the tops, each on its bone: a collar, a skirt, a hood and a front pocket.</summary>
    public static readonly IReadOnlyList<(string Slot, string Piece, string Bone, Mesh Mesh, Vector3 Local)> SlotPieces = new[]
    {
        ("TORSO", ProceduralPartModels.CollarPiece, "Neck", Mesh.Cylinder(0.34f, 0.05f, "Collar"), new Vector3(0f, -0.03f, 0f)),
        ("TORSO", ProceduralPartModels.SkirtPiece, "Hips", Mesh.Cylinder(0.62f, 0.42f, "Skirt"), new Vector3(0f, -0.12f, 0f)),
        ("TORSO", ProceduralPartModels.HoodPiece, "Neck", Mesh.Sphere(0.46f, "Hood"), new Vector3(0f, 0.16f, -0.1f)),
        ("TORSO", ProceduralPartModels.PocketPiece, "Spine", Mesh.Box(new Vector3(0.3f, 0.12f, 0.06f), "Pocket"), new Vector3(0f, 0.02f, 0.18f)),
    };

    /// <summary>Builds the figure under a new root of that name and gives back its look view (not yet initialised).</summary>
    public static CharacterCustomizationView Create(string name, ILog? log = null)
    {
        var root = new GameObject(name);
        ProceduralTemplates.BuildCharacter(root, CharacterLook.Default);
        return Setup(root, log);
    }

    /// <summary>Sets up the look view on a root built by the procedural character template.</summary>
    public static CharacterCustomizationView Setup(GameObject root, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rig = root.transform.Find("Rig") ?? throw new ArgumentException("The figure has no rig.", nameof(root));
        var head = Find(rig, "Head") ?? throw new ArgumentException("The figure has no head bone.", nameof(root));
        var view = root.AddComponent<CharacterCustomizationView>();
        view._log = log;
        view._rigRoot = rig;
        foreach (var slot in BodySlots)
        {
            if (root.transform.Find(slot)?.GetComponent<SkinnedMeshRenderer>() is { } skinned)
                view._meshRenderers.Add(new(slot, skinned));
        }
        // The shoes are one piece between the feet, and the legs reach down to them.
        if (root.transform.Find("FEET") is { } feet)
            feet.localPosition = new Vector3(0f, feet.localPosition.Y, feet.localPosition.Z);
        if (root.transform.Find("LEGS") is { } legs)
            legs.localPosition = new Vector3(0f, LegsCentre, legs.localPosition.Z);
        foreach (var (slot, piece, bone, mesh, local) in SlotPieces)
        {
            if (Find(rig, bone) is not { } on)
                continue;
            var part = TemplateRegistry.CreatePart(on, slot + "." + piece);
            part.transform.localPosition = local;
            part.AddComponent<MeshFilter>().sharedMesh = mesh;
            var renderer = part.AddComponent<MeshRenderer>();
            part.SetActive(false);
            view._slotPieces.Add(new(slot + "." + piece, renderer));
        }
        foreach (var name in new[] { "HAIR", "FACE" })
        {
            if (head.Find(name) is { } old)
                EngineObject.Destroy(old.gameObject);
        }
        foreach (var (placement, local) in PropPoints)
        {
            var point = TemplateRegistry.CreatePart(head, placement).transform;
            point.localPosition = local;
            view._propPoints.Add(new(placement, point));
        }
        view._skinMaterial = ProceduralPartModels.NewMaterial(ProceduralPartModels.SkinName, CharacterLook.Default.Skin);
        view._hairMaterial = ProceduralPartModels.NewMaterial(ProceduralPartModels.HairName, CharacterLook.Default.Hair);
        view._faceMaterial = ProceduralPartModels.NewMaterial(ProceduralPartModels.FaceName, CharacterLook.Default.Skin);
        view._eyeMaterial = ProceduralPartModels.NewMaterial(ProceduralPartModels.EyesName, CharacterLook.Default.Eyes);
        view._clothMaterial = ProceduralPartModels.NewMaterial(ProceduralPartModels.ClothName, Color.white);
        view._glassMaterial = ProceduralPartModels.NewMaterial(ProceduralPartModels.GlassName, new Color(0.7f, 0.85f, 0.95f));
        return view;
    }

    private static Transform? Find(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == name)
                return child;
            if (Find(child, name) is { } found)
                return found;
        }
        return null;
    }
}
