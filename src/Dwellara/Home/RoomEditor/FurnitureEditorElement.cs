using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Editor;

namespace Dwellara.Home.RoomEditor;

public enum eFurniturePlacement
{
    FLOOR = 0,
    WALL = 1,
}

/// <summary>A piece of furniture as the grid editor sees it: its object's pose, its box and its three looks.</summary>
public class FurnitureEditorElement : Behaviour, IEditorElement
{
    public enum eFurnitureType
    {
        STANDARD = 0,
        WALL_DECO = 1,
        CARPET = 2,
        WALL_BLOCKER = 3,
    }

    public const uint FLOOR_MASK = 1;
    public const uint WALL_MASK = 2;
    public const string MoveSound = "move_furniture";

    public eFurnitureType type = eFurnitureType.STANDARD;
    public string dynamicId = "";
    public eFurniturePlacement placement = eFurniturePlacement.FLOOR;
    public List<MeshRenderer> renderers = new();

    /// <summary>Set once the room editor has given the element its layer, looks and sounds.</summary>
    public bool editorReady;

    private BoxCollider? _collider;
    private GameObject? _colliderPosition;
    private Action<string>? _playSound;
    private Material? _defaultMaterial;
    private Material? _selectedMaterial;
    private Material? _invalidMaterial;
    private Dictionary<MeshRenderer, Material?>? _ownMaterials;

    public bool ValidPosition { get; private set; }

    public string DynamicId => dynamicId;

    public eFurniturePlacement Placement => placement;

    public Material? CurrentMaterial { get; private set; }

    public void Initialize(Action<string>? playSound)
    {
        _playSound = playSound;
        if (_colliderPosition is null)
        {
            _colliderPosition = new GameObject("ColliderPosition");
            _colliderPosition.transform.SetParent(transform, worldPositionStays: false);
        }
        _colliderPosition.transform.localPosition = GetCollider()?.center ?? Vector3.Zero;
    }

    public void SetMaterials(Material? defaultMaterial, Material? selectedMaterial, Material? invalidMaterial)
    {
        _defaultMaterial = defaultMaterial;
        _selectedMaterial = selectedMaterial;
        _invalidMaterial = invalidMaterial;
    }

    /// <summary>World centre of the box: it turns and moves with the piece.</summary>
    public Vector3 GetColliderPosition()
    {
        if (_colliderPosition is not null)
            return _colliderPosition.transform.position;
        return transform.TransformPoint(GetCollider()?.center ?? Vector3.Zero);
    }

    public uint GetGridMask() => placement == eFurniturePlacement.WALL ? WALL_MASK : FLOOR_MASK;

    public Vector3 GetPosition() => transform.position;

    public void SetPosition(Vector3 newPosition)
    {
        if (Vector3.Distance(newPosition, transform.position) < 0.00001f)
            return;
        transform.position = newPosition;
        _playSound?.Invoke(MoveSound);
    }

    /// <summary>
    /// A floor piece stands with its up axis on the surface's normal; a wall piece stays upright and turns its face
    /// (its -Z side) out along the wall's normal.
    /// </summary>
    public void SetNormal(Vector3 newNormal)
    {
        if (placement == eFurniturePlacement.WALL)
            transform.rotation = Quat.LookRotation(-newNormal, Vector3.UnitY);
        else
            transform.up = newNormal;
    }

    public Vector3 GetNormal() => placement == eFurniturePlacement.WALL ? transform.TransformDirection(-Vector3.UnitZ) : transform.up;

    public void SetRotation(Quaternion newRotation) => transform.rotation = newRotation;

    public Quaternion GetRotation() => transform.rotation;

    public void Rotate(float degrees) => transform.Rotate(0f, degrees, 0f, Space.Self);

    public BoxCollider? GetCollider() => _collider ??= gameObject.GetComponent<BoxCollider>();

    public void MarkAsSelected() => ChangeMaterial(_selectedMaterial);

    /// <summary>The default material, or the piece's own materials back when it has no default one.</summary>
    public void MarkAsUnSelected()
    {
        if (_defaultMaterial is not null)
            ChangeMaterial(_defaultMaterial);
        else
            RestoreOwnMaterials();
    }

    public void MarkAsValid()
    {
        ChangeMaterial(_selectedMaterial);
        ValidPosition = true;
    }

    public void MarkAsInvalid()
    {
        ChangeMaterial(_invalidMaterial);
        ValidPosition = false;
    }

    public void ChangeMaterial(Material? newMat)
    {
        if (newMat is null)
            return;
        // The piece's own look is kept the first time it is painted over, so that it can be put back.
        _ownMaterials ??= OwnMaterials();
        CurrentMaterial = newMat;
        foreach (var renderer in renderers)
        {
            if (renderer is not null)
                renderer.sharedMaterial = newMat;
        }
    }

    private Dictionary<MeshRenderer, Material?> OwnMaterials()
    {
        var own = new Dictionary<MeshRenderer, Material?>();
        foreach (var renderer in renderers)
        {
            if (renderer is not null)
                own[renderer] = renderer.sharedMaterial;
        }
        return own;
    }

    private void RestoreOwnMaterials()
    {
        if (_ownMaterials is null)
            return;
        foreach (var (renderer, material) in _ownMaterials)
            renderer.sharedMaterial = material;
        _ownMaterials = null;
        CurrentMaterial = null;
    }
}
