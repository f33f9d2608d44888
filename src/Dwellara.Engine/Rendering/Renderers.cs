using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>Holds the mesh descriptor a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _ownMesh;

    /// <summary>The mesh, possibly shared with other filters.</summary>
    public Mesh? sharedMesh { get; set; }

    /// <summary>This filter's own copy of the shared mesh, made on first access.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh is null)
                return null;
            if (!ReferenceEquals(_ownMesh, sharedMesh))
            {
                _ownMesh = new Mesh(sharedMesh) { name = sharedMesh.name + " Instance" };
                sharedMesh = _ownMesh;
            }
            return _ownMesh;
        }
        set
        {
            sharedMesh = value;
            _ownMesh = value;
        }
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _ownMesh = null;
    }
}

/// <summary>
/// Draws something at its transform with materials. It is drawn while enabled on an object active in hierarchy
/// (<see cref="isVisible"/>); renderers are listed for the backend from their first activation until destroyed.
/// </summary>
public abstract class Renderer : RenderComponent
{
    private Material?[] _materials = Array.Empty<Material?>();
    private bool[] _owned = Array.Empty<bool>();

    /// <summary>True when the backend draws it this frame.</summary>
    public bool isVisible => isActiveAndEnabled;

    public int sortingOrder { get; set; }

    /// <summary>The first material slot.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _owned = new bool[1];
            }
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>A copy of the material slots; setting replaces them all.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>The number of material slots.</summary>
    public int materialCount => _materials.Length;

    /// <summary>The material in a slot without copying it (what the backend reads).</summary>
    public Material? GetSharedMaterial(int index) => _materials[index];

    /// <summary>This renderer's own copy of the first material, made on first access and then kept.</summary>
    public Material? material
    {
        get => _materials.Length > 0 ? Own(0) : null;
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every material slot.</summary>
    public Material?[] materials
    {
        get
        {
            for (var i = 0; i < _materials.Length; i++)
                Own(i);
            return (Material?[])_materials.Clone();
        }
        set => sharedMaterials = value;
    }

    private Material? Own(int index)
    {
        var shared = _materials[index];
        if (shared is null || _owned[index])
            return shared;
        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        _materials[index] = copy;
        _owned[index] = true;
        return copy;
    }

    /// <summary>The world box around what is drawn, from the transform as it is now.</summary>
    public Bounds bounds => LocalBounds() is { } local ? TransformBounds(local, transform.localToWorldMatrix) : new Bounds(transform.position, Vector3.Zero);

    /// <summary>The drawn shape's local box, when there is one.</summary>
    protected abstract Bounds? LocalBounds();

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 toWorld)
    {
        var centre = Vector3.Transform(local.center, toWorld);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(toWorld.M11) * e.X + MathF.Abs(toWorld.M21) * e.Y + MathF.Abs(toWorld.M31) * e.Z,
            MathF.Abs(toWorld.M12) * e.X + MathF.Abs(toWorld.M22) * e.Y + MathF.Abs(toWorld.M32) * e.Z,
            MathF.Abs(toWorld.M13) * e.X + MathF.Abs(toWorld.M23) * e.Y + MathF.Abs(toWorld.M33) * e.Z);
        return new Bounds(centre, extents * 2f);
    }

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        // A copy shares its template's materials until it asks for its own.
        _materials = (Material?[])_materials.Clone();
        _owned = new bool[_materials.Length];
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn: the filter's shared mesh, if the object has a filter.</summary>
    public Mesh? drawnMesh => GetComponent<MeshFilter>()?.sharedMesh;

    protected override Bounds? LocalBounds() => drawnMesh?.bounds;
}

/// <summary>
/// A character's skin: its own mesh drawn at its transform, with the bone transforms the body hangs on. The
/// materials are usually replaced slot by slot, matched by name.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform[] _bones = Array.Empty<Transform>();

    public Mesh? sharedMesh { get; set; }

    public Transform? rootBone { get; set; }

    /// <summary>A copy of the bone list; setting replaces it.</summary>
    public Transform[] bones
    {
        get => (Transform[])_bones.Clone();
        set => _bones = (Transform[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>The first bone with that name, or null.</summary>
    public Transform? FindBone(string name)
    {
        foreach (var bone in _bones)
        {
            if (bone.IsAlive() && bone.name == name)
                return bone;
        }
        return null;
    }

    protected override Bounds? LocalBounds() => sharedMesh?.bounds;
}

/// <summary>Draws a sprite as an upright quad at its transform, tinted by colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    protected override Bounds? LocalBounds() => sprite?.bounds;
}
