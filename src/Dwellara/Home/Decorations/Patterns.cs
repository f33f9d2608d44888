using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Rooms;
using Dwellara.Server.Assets;

namespace Dwellara.Home.Decorations;

/// <summary>What a floor or wall pattern is applied to: a room's floor materials and wall meshes, or a shop sample.</summary>
public interface IDecorationApplicatorTarget
{
    Material? GetFloorBaseMaterial();
    Material? GetFloorTileMaterial();
    void SetFloorBaseMaterial(Material material);
    void SetFloorTileMaterial(Material material);
    void ChangeWallMeshes(IReadOnlyDictionary<eWallType, Mesh> meshes);
}

/// <summary>Base of the pattern data a floor or wall decoration names.</summary>
public abstract class DecorationApplicatorViewData : Component
{
}

/// <summary>A floor pattern: the tile texture and the two colours of the floor's base gradient.</summary>
public sealed class FloorPatternViewData : DecorationApplicatorViewData
{
    public Texture? tileTexture;
    public Color gradientBrightColor = Color.white;
    public Color gradientDarkColor = Color.white;
}

/// <summary>One wall kind and the mesh a wall pattern puts on walls of that kind.</summary>
public sealed class PairWallTypeMesh
{
    public eWallType Key;
    public Mesh? Value;
}

public static class PairWallTypeMeshExtensions
{
    public static Dictionary<eWallType, Mesh> ToDictionary(this IEnumerable<PairWallTypeMesh> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var map = new Dictionary<eWallType, Mesh>();
        foreach (var pair in pairs)
        {
            if (pair.Value is not null)
                map[pair.Key] = pair.Value;
        }
        return map;
    }

    public static List<PairWallTypeMesh> ToPairList(this IReadOnlyDictionary<eWallType, Mesh> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var list = new List<PairWallTypeMesh>();
        foreach (var (key, value) in map)
            list.Add(new PairWallTypeMesh { Key = key, Value = value });
        return list;
    }
}

/// <summary>
/// A wall pattern: the meshes it puts on the walls of each kind (kinds it lacks stay as they are) and the paint of
/// its walls, the back wall a shade darker. A pattern without paint leaves the walls' colours.
/// </summary>
public sealed class WallPatternViewData : DecorationApplicatorViewData
{
    public List<PairWallTypeMesh> wallMeshes = new();
    public Color? wallColor;
    public Color? backWallColor;
}

/// <summary>A target whose walls take a wall pattern's paint.</summary>
public interface IWallPaintTarget
{
    /// <summary>Paints the side walls and the back wall on the target's own material copies.</summary>
    void PaintWalls(Color wall, Color backWall);
}

/// <summary>Loads the pattern a decoration names and applies it to a target; loading always releases the previous pattern first.</summary>
public abstract class DecorationApplicatorBase
{
    private readonly IAssetProvider _assetProvider;

    protected DecorationApplicatorBase(IAssetProvider assetProvider)
    {
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));
    }

    protected IDecorationApplicatorTarget? target;
    protected string? prefabPath;
    protected DecorationApplicatorViewData? viewData;

    public string? PrefabPath => prefabPath;

    public void Initialize(IDecorationApplicatorTarget applicatorTarget)
    {
        target = applicatorTarget ?? throw new ArgumentNullException(nameof(applicatorTarget));
        InitializeInternal();
    }

    public void LoadPattern(string path)
    {
        UnloadPattern();
        prefabPath = path;
        viewData = _assetProvider.ProvideResourceByName<DecorationApplicatorViewData>(path, false, CleanType.MANUAL);
        LoadPatternInternal();
    }

    public void ApplyDecoration() => ApplyDecorationInternal();

    public void UnloadPattern()
    {
        if (prefabPath is not null)
        {
            _assetProvider.UnloadResource(prefabPath);
            prefabPath = null;
        }
        viewData = null;
    }

    public void Dispose()
    {
        UnloadPattern();
        target = null;
        DisposeInternal();
    }

    protected virtual void InitializeInternal()
    {
    }

    protected virtual void LoadPatternInternal()
    {
    }

    protected virtual void ApplyDecorationInternal()
    {
    }

    protected virtual void DisposeInternal()
    {
    }
}

/// <summary>Re-colours a floor: the target draws with this applicator's own material copies, so one room never changes another.</summary>
public sealed class FloorPatternApplicator : DecorationApplicatorBase
{
    public const string BrightColorProperty = "_Color1";
    public const string DarkColorProperty = "_Color2";

    private FloorPatternViewData? _patternViewData;
    private Material? _tileMaterial;
    private Material? _baseMaterial;

    public FloorPatternApplicator(IAssetProvider assetProvider) : base(assetProvider)
    {
    }

    public Material? TileMaterial => _tileMaterial;

    public Material? BaseMaterial => _baseMaterial;

    protected override void InitializeInternal()
    {
        if (target!.GetFloorBaseMaterial() is { } baseMaterial)
        {
            _baseMaterial = new Material(baseMaterial);
            target.SetFloorBaseMaterial(_baseMaterial);
        }
        if (target.GetFloorTileMaterial() is { } tileMaterial)
        {
            _tileMaterial = new Material(tileMaterial);
            target.SetFloorTileMaterial(_tileMaterial);
        }
    }

    protected override void LoadPatternInternal() => _patternViewData = viewData as FloorPatternViewData;

    protected override void ApplyDecorationInternal()
    {
        if (_patternViewData is not { } pattern)
            return;
        if (_tileMaterial is not null)
        {
            _tileMaterial.SetTexture(Material.MainTextureProperty, pattern.tileTexture);
            // The procedural shader draws the tiles in the gradient's bright colour.
            _tileMaterial.color = pattern.gradientBrightColor;
        }
        if (_baseMaterial is not null)
        {
            _baseMaterial.SetColor(BrightColorProperty, pattern.gradientBrightColor);
            _baseMaterial.SetColor(DarkColorProperty, pattern.gradientDarkColor);
            _baseMaterial.color = pattern.gradientDarkColor;
        }
    }

    protected override void DisposeInternal() => _patternViewData = null;
}

/// <summary>Swaps a room's wall meshes for those of a wall pattern.</summary>
public sealed class WallPatternApplicator : DecorationApplicatorBase
{
    private WallPatternViewData? _patternViewData;

    public WallPatternApplicator(IAssetProvider assetProvider) : base(assetProvider)
    {
    }

    protected override void LoadPatternInternal() => _patternViewData = viewData as WallPatternViewData;

    protected override void ApplyDecorationInternal()
    {
        if (_patternViewData is not { } pattern || target is null)
            return;
        target.ChangeWallMeshes(pattern.wallMeshes.ToDictionary());
        if (pattern.wallColor is { } wall && target is IWallPaintTarget paintable)
            paintable.PaintWalls(wall, pattern.backWallColor ?? wall);
    }

    protected override void DisposeInternal() => _patternViewData = null;
}
