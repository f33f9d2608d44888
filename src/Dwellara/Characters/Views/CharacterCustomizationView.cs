/*
 * Dresses a figure by giving its renderers material instances that belong to the figure.
 * Initialize copies the template's skin, hair, face and eye materials and builds look-ups by name
 * for materials, slot renderers, prop points and bones; it has to run first, because with empty
 * look-ups a body part is refused. SetCustomPart then sends a part to a body slot or attaches it
 * as a prop, and both paths swap materials by name. Since the swapped renderers share those
 * instances, ApplyColor only has to change the instance, through an applicator chosen by colour
 * part, and does not revisit renderers.
 */
using System;
using System.Linq;
using System.Collections.Generic;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Views;

/// <summary>
/// Draws a look on a figure: swaps the meshes of the body slots, attaches props at named points, keeps the figure's
/// own copies of the skin, hair, face and eye materials and recolours them.
/// </summary>
public class CharacterCustomizationView : Behaviour, ICharacterCustomizationView
{
    public const string MAT_COLOR_ID = "_Color";
    public const string ColorApplicatorMissing = "ERROR: Color applicator not available for part ";

    // Settings of the figure template.
    public Transform? _rigRoot;
    public Material? _skinMaterial;
    public Material? _hairMaterial;
    public Material? _faceMaterial;
    public Material? _eyeMaterial;
    public Material? _clothMaterial;
    public Material? _glassMaterial;
    public List<KeyValuePair<string, SkinnedMeshRenderer>> _meshRenderers = new();
    public List<KeyValuePair<string, Transform>> _propPoints = new();
    /// <summary>Extra pieces of the body slots ("TORSO.Skirt"), hidden until a part of the slot names them.</summary>
    public List<KeyValuePair<string, MeshRenderer>> _slotPieces = new();
    public ILog? _log;

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkinnedMeshRenderer> _renderers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform> _points = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform> _bones = new(StringComparer.Ordinal);
    /// <summary>
    /// Props are recorded here on attachment so that Dispose can dispose them; attaching another
    /// prop of the same type does not take the earlier one out.
    /// </summary>
    private readonly List<PropViewData> _attachedProps = new();
    private readonly Dictionary<CustomPartStaticModel.eCustomColorPart, ColorApplicatorBase> _applicators = new()
    {
        [CustomPartStaticModel.eCustomColorPart.EYES] = new ColorApplicatorEyes(),
        [CustomPartStaticModel.eCustomColorPart.HAIR] = new ColorApplicatorHair(),
        [CustomPartStaticModel.eCustomColorPart.SKIN] = new ColorApplicatorSkin(),
    };

    private Material? _skinMatInstance;
    private Material? _hairMatInstance;
    private Material? _eyeMatInstance;
    /// <summary>
    /// Set when ears are attached and read when hair is, so hair can show or hide ears only if they
    /// came first.
    /// </summary>
    private EarsViewData? _currentEars;

    public EyesViewData? Eyes { get; private set; }

    /// <summary>The figure's own copies by name (glass, face, cloth, hair, skin, eyes).</summary>
    public IReadOnlyDictionary<string, Material> Materials => _materials;

    public Material? SkinMaterialInstance => _skinMatInstance;

    public Material? HairMaterialInstance => _hairMatInstance;

    public Material? EyeMaterialInstance => _eyeMatInstance;

    /// <summary>
    /// Looked up through the map because no field holds the face copy; null before Initialize and
    /// after Dispose, when the map is empty.
    /// </summary>
    public Material? FaceMaterialInstance => _faceMaterial is not null && _materials.TryGetValue(_faceMaterial.name, out var face) ? face : null;

    public virtual void Initialize()
    {
        var eye = Copy(_eyeMaterial);
        var face = Copy(_faceMaterial);
        _hairMatInstance = Copy(_hairMaterial);
        _skinMatInstance = Copy(_skinMaterial);
        _eyeMatInstance = eye;
        _materials.Clear();
        // Glass and cloth enter as the template's own materials, not copies, so a change to them
        // would show wherever else they are used. If two materials share a name, the earlier in
        // this list wins.
        foreach (var material in new[] { _glassMaterial, face, _clothMaterial, _hairMatInstance, _skinMatInstance, _eyeMatInstance })
        {
            if (material is not null)
                _materials.TryAdd(material.name, material);
        }
        _renderers.Clear();
        foreach (var (key, renderer) in _meshRenderers)
            _renderers.TryAdd(key, renderer);
        _points.Clear();
        foreach (var (key, point) in _propPoints)
            _points.TryAdd(key, point);
        // Bones are indexed from the rig root down; without a root the look-up stays empty and
        // body parts get null bones.
        _bones.Clear();
        if (_rigRoot is not null)
            AddBones(_rigRoot);
    }

    public virtual void Dispose()
    {
        _skinMatInstance = null;
        _hairMatInstance = null;
        // Props that are no longer alive are skipped, and the list is cleared afterwards so a
        // second call has nothing to dispose.
        foreach (var prop in _attachedProps)
        {
            if (prop.IsAlive())
                prop.Dispose();
        }
        _attachedProps.Clear();
        _materials.Clear();
        _renderers.Clear();
        _points.Clear();
        _bones.Clear();
    }

    public virtual Transform GetVisualTransform() => transform;

    public virtual bool SetCustomPart(ICustomPartView part) => part switch
    {
        BodyPartView body => AttachBodyPart(body),
        PropView prop => AttachProp(prop),
        _ => false,
    };

    public virtual bool ApplyColor(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color)
    {
        // A colour part without an applicator is logged and reported as false; no material
        // changes.
        if (!_applicators.TryGetValue(colorPart, out var applicator))
        {
            _log?.Error(ColorApplicatorMissing + colorPart);
            return false;
        }
        return applicator.ApplyColor(_skinMatInstance, _hairMatInstance, _eyeMatInstance, FaceMaterialInstance, color);
    }

    public void RefreshEarVisibility(bool left, bool right) => _currentEars?.ShowEars(left, right);

    /// <summary>The same array length: empty slots stay empty, a material the map names becomes the map's, the rest stay.</summary>
    public static void ReplaceMaterialsByName(Renderer renderer, IReadOnlyList<Material?> materials, IReadOnlyDictionary<string, Material> map)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(materials);
        var result = new Material?[materials.Count];
        // Matching is by exact name, so a renderer that already holds the figure's copy maps to
        // that same copy and a repeated swap changes nothing.
        for (var i = 0; i < materials.Count; i++)
            result[i] = materials[i] is { } m && map.TryGetValue(m.name, out var own) ? own : materials[i];
        renderer.sharedMaterials = result;
    }

    private bool AttachBodyPart(BodyPartView part)
    {
        // The slot key is the text of the part's type, so keys in _meshRenderers must match it in
        // exact case. The check comes before any change, so a refused part leaves the slot as it
        // was.
        if (part.Data is not { } data || !_renderers.TryGetValue(part.GetCustomizableType().ToString(), out var slot))
            return false;
        slot.sharedMesh = data.Mesh;
        // Bones keep the order of data.BoneNames, and a name the rig lacks leaves a null at its
        // index, so later entries do not shift.
        var bones = new Transform[data.BoneNames.Count];
        for (var i = 0; i < bones.Length; i++)
            bones[i] = _bones.TryGetValue(data.BoneNames[i], out var bone) ? bone : null!;
        slot.bones = bones;
        ReplaceMaterialsByName(slot, data.Materials, _materials);
        // For the prefix "TORSO." the key "TORSO.Skirt" leaves "Skirt", which is looked up in
        // data.Pieces. The dot keeps a slot from matching another whose name merely begins the
        // same way.
        var prefix = part.GetCustomizableType() + ".";
        foreach (var (key, piece) in _slotPieces)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal) || !piece.IsAlive())
                continue;
            var shown = data.Pieces.Contains(key[prefix.Length..]);
            // Pieces the new part does not name are switched off, which also hides those left on
            // by the previous part.
            piece.gameObject.SetActive(shown);
            // A shown piece takes only the part's first material, after the swap by name.
            if (shown && data.Materials.Count > 0)
                ReplaceMaterialsByName(piece, new[] { data.Materials[0] }, _materials);
        }
        part.AttachedTo(slot.transform);
        return true;
    }

    private bool AttachProp(PropView part)
    {
        if (part.GetViewData() is not { } data || !data.IsAlive())
            return false;
        // EARS and EYES also need the matching data class; on a mismatch the guard fails and the
        // result is false. A false result does not stop the steps below: the prop is still placed
        // and recorded.
        var result = part.GetCustomizableType() switch
        {
            CustomPartStaticModel.eType.EARS when data is EarsViewData ears => SwapAll(ears, () => _currentEars = ears),
            CustomPartStaticModel.eType.EYES when data is EyesViewData eyes => SwapAll(eyes, () => Eyes = eyes),
            CustomPartStaticModel.eType.HAIR => AttachHair(data),
            CustomPartStaticModel.eType.FACE_MARK => AttachFaceMark(data),
            CustomPartStaticModel.eType.PROP => SwapAll(data, null),
            _ => false,
        };
        // With an unknown placement id the prop keeps its present parent and position.
        if (_points.TryGetValue(part.GetPlacementId(), out var point))
        {
            data.transform.SetParent(point, false);
            data.transform.localPosition = System.Numerics.Vector3.Zero;
            data.transform.localRotation = System.Numerics.Quaternion.Identity;
        }
        _attachedProps.Add(data);
        return result;
    }

    /// <summary>
    /// The keep callback runs after the swap and stores the data for later use; null means nothing
    /// is stored.
    /// </summary>
    private bool SwapAll(PropViewData data, Action? keep)
    {
        foreach (var renderer in data.GetRenderers())
            ReplaceMaterialsByName(renderer, renderer.sharedMaterials, _materials);
        keep?.Invoke();
        return true;
    }

    private bool AttachHair(PropViewData data)
    {
        if (data is not HairViewData hair)
            return false;
        SwapAll(hair, null);
        // Applies to the ears attached at this moment; for ears attached later,
        // RefreshEarVisibility has to be called.
        _currentEars?.ShowEars(hair.ShowLeftEar, hair.ShowRightEar);
        return true;
    }

    private bool AttachFaceMark(PropViewData data)
    {
        if (data is not FaceMarkViewData mark || _faceMaterial is null || !_materials.TryGetValue(_faceMaterial.name, out var face))
            return false;
        // The mark gets its own face material, put under the template's name in a private copy of
        // the map. Skin recolouring writes to the figure's face instance, so it does not reach a
        // mark that is already attached.
        var map = new Dictionary<string, Material>(_materials, StringComparer.Ordinal) { [_faceMaterial.name] = new Material(face) };
        foreach (var renderer in mark.GetRenderers())
            ReplaceMaterialsByName(renderer, renderer.sharedMaterials, map);
        mark.SetDetailMaterial(map[_faceMaterial.name]);
        return true;
    }

    /// <summary>
    /// Depth first with the parent before its children; when two bones share a name, the first one
    /// met is kept.
    /// </summary>
    private void AddBones(Transform bone)
    {
        _bones.TryAdd(bone.name, bone);
        for (var i = 0; i < bone.childCount; i++)
            AddBones(bone.GetChild(i));
    }

    /// <summary>
    /// The name is carried over because the material map and the swap both match by it.
    /// </summary>
    private static Material? Copy(Material? source) => source is null ? null : new Material(source) { name = source.name };
}

/// <summary>Recolours the figure's materials for one colour part.</summary>
public class ColorApplicatorBase
{
    public virtual bool ApplyColor(Material? skinMaterial, Material? hairMaterial, Material? eyeMaterial, Material? faceMaterial, CustomColorDynamicModel color) => false;

    /// <summary>
    /// Palette look-up: y = 1 − index / 255 on the main texture offset, x kept. The primitives have no palette texture,
    /// so the material's colour takes the detail colour as well.
    /// </summary>
    public static bool SetMaterialOffset(Material? material, CustomColorDynamicModel? color)
    {
        if (material is null || color is null)
            return false;
        var offset = material.mainTextureOffset;
        // Index 0 gives y = 1, index 51 gives 0.8 and index 255 gives 0.
        material.mainTextureOffset = new System.Numerics.Vector2(offset.X, 1f - color.TextureIndex / 255f);
        material.color = color.DetailColor;
        return true;
    }
}

/// <summary>
/// Recolours skin and face together so the two match; the face takes only the detail colour, with
/// no palette offset. Returns true even when a material is missing.
/// </summary>
public sealed class ColorApplicatorSkin : ColorApplicatorBase
{
    public override bool ApplyColor(Material? skinMaterial, Material? hairMaterial, Material? eyeMaterial, Material? faceMaterial, CustomColorDynamicModel color)
    {
        SetMaterialOffset(skinMaterial, color);
        faceMaterial?.SetColor(CharacterCustomizationView.MAT_COLOR_ID, color.DetailColor);
        return true;
    }
}

/// <summary>
/// Passes on the look-up's result, so a missing hair material gives false, unlike the skin and eye
/// applicators.
/// </summary>
public sealed class ColorApplicatorHair : ColorApplicatorBase
{
    public override bool ApplyColor(Material? skinMaterial, Material? hairMaterial, Material? eyeMaterial, Material? faceMaterial, CustomColorDynamicModel color) =>
        SetMaterialOffset(hairMaterial, color);
}

/// <summary>
/// Sets only the detail colour and leaves the texture offset alone; a missing eye material is
/// skipped and still gives true.
/// </summary>
public sealed class ColorApplicatorEyes : ColorApplicatorBase
{
    public override bool ApplyColor(Material? skinMaterial, Material? hairMaterial, Material? eyeMaterial, Material? faceMaterial, CustomColorDynamicModel color)
    {
        eyeMaterial?.SetColor(CharacterCustomizationView.MAT_COLOR_ID, color.DetailColor);
        return true;
    }
}
