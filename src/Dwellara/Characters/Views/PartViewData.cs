using System;
using System.Collections.Generic;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Views;

/// <summary>A body part's model: the mesh a body slot of the figure draws, the names of the bones it hangs on, its materials.</summary>
public sealed class BodyPartViewData
{
    public BodyPartViewData(Mesh mesh, IReadOnlyList<string> boneNames, IReadOnlyList<Material?> materials, IReadOnlyList<string>? pieces = null)
    {
        Mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        BoneNames = boneNames ?? throw new ArgumentNullException(nameof(boneNames));
        Materials = materials ?? throw new ArgumentNullException(nameof(materials));
        Pieces = pieces ?? Array.Empty<string>();
    }

    /// <summary>The slot's extra pieces this part shows (a skirt, a hood, ...), in its first material; the others are hidden.</summary>
    public IReadOnlyList<string> Pieces { get; }

    public Mesh Mesh { get; }

    public IReadOnlyList<string> BoneNames { get; }

    public IReadOnlyList<Material?> Materials { get; }
}

/// <summary>A prop's copy in the scene (ears, hair, eyes, a face mark, an accessory): its renderers and its colour reaction.</summary>
public class PropViewData : Behaviour
{
    public List<Renderer> _renderers = new();

    public IReadOnlyList<Renderer> GetRenderers() => _renderers;

    public Transform GetVisualTransform() => transform;

    public void Initialize() => InitializeInternal();

    public virtual void OnColorChanged(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color)
    {
    }

    protected virtual void InitializeInternal()
    {
    }

    public void Dispose()
    {
        if (gameObject.IsAlive())
            Destroy(gameObject);
    }
}

/// <summary>Ears: each side can be hidden under hair.</summary>
public sealed class EarsViewData : PropViewData
{
    public GameObject? _leftEar;
    public GameObject? _rightEar;

    public void ShowEars(bool left, bool right)
    {
        _leftEar?.SetActive(left);
        _rightEar?.SetActive(right);
    }
}

/// <summary>Eyes: shown and hidden together (the blink).</summary>
public sealed class EyesViewData : PropViewData
{
    public List<GameObject> eyeObjects = new();

    public void ShowEyes()
    {
        foreach (var eye in eyeObjects)
            eye.SetActive(true);
    }

    public void HideEyes()
    {
        foreach (var eye in eyeObjects)
            eye.SetActive(false);
    }
}

/// <summary>Hair, saying which ears stay visible under it.</summary>
public sealed class HairViewData : PropViewData
{
    public bool _showLeftEar = true;
    public bool _showRightEar = true;

    public bool ShowLeftEar => _showLeftEar;

    public bool ShowRightEar => _showRightEar;
}

/// <summary>A face mark tinting its own face material copy with the skin's colour, or its own override for that colour.</summary>
public sealed class FaceMarkViewData : PropViewData
{
    public const string MAT_COLOR_ID = "_Color";

    public List<KeyValuePair<string, Color>> _customDetailColors = new();
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private Material? _detailMatInstance;

    public Material? DetailMaterial => _detailMatInstance;

    public void SetDetailMaterial(Material material) => _detailMatInstance = material;

    protected override void InitializeInternal()
    {
        _colors.Clear();
        foreach (var (key, value) in _customDetailColors)
            _colors.TryAdd(key, value);
    }

    public override void OnColorChanged(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color)
    {
        if (colorPart != CustomPartStaticModel.eCustomColorPart.SKIN || _detailMatInstance is null)
            return;
        _detailMatInstance.SetColor(MAT_COLOR_ID, color.Id is { } id && _colors.TryGetValue(id, out var own) ? own : color.DetailColor);
    }
}
