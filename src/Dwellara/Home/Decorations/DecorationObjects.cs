using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Routines;
using Dwellara.Home.Dithering;
using Dwellara.Home.RoomEditor;

namespace Dwellara.Home.Decorations;

/// <summary>How a piece is used at one of its points: one clip, or an entry, a loop and an exit.</summary>
public enum eDecorationInteractionType
{
    SIMPLE = 0,
    CYCLE = 1,
}

/// <summary>
/// One point where a character uses a piece: where it stands (or lies), how it is put there, the piece's and the
/// character's clips, and the objects it may pick up there.
/// </summary>
public sealed class InteractData
{
    public Transform? characterPoint;
    public bool keepCharacterYPos = true;
    public bool hideCharacterShadow;
    public eDecorationInteractionType interactionType;

    /// <summary>Seconds the interaction clip runs; 0 is the clip's own length.</summary>
    public float loopDuration;

    public AnimationClip? decorationInteractClip;
    public AnimationClip? decorationEnterClip;
    public AnimationClip? decorationExitClip;
    public AnimationClip? characterInteractClip;
    public AnimationClip? characterEnterClip;
    public AnimationClip? characterExitClip;
    public bool hasMovableObjects;
    public List<(string Name, Transform Object)> _movableObjects = new();

    private Dictionary<string, Transform> _movableObjectsDictionary = new(StringComparer.Ordinal);
    private Dictionary<string, Transform?> _parentsToReturn = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Transform> MovableObjects => _movableObjectsDictionary;

    public IReadOnlyDictionary<string, Transform?> ParentsToReturn => _parentsToReturn;

    /// <summary>Records each movable object's parent, so that it can be given back.</summary>
    public void Initialize()
    {
        _parentsToReturn = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        _movableObjectsDictionary = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var (name, movable) in _movableObjects)
        {
            _movableObjectsDictionary[name] = movable;
            _parentsToReturn[name] = movable.parent;
        }
    }

    /// <summary>Puts a movable object back under its parent at its origin; other names are ignored.</summary>
    public void ReturnObjectToParent(string objectId)
    {
        if (!_movableObjectsDictionary.TryGetValue(objectId, out var movable) || !movable.IsAlive())
            return;
        movable.SetParent(_parentsToReturn.GetValueOrDefault(objectId), false);
        movable.localPosition = Vector3.Zero;
        movable.localRotation = Quaternion.Identity;
    }
}

/// <summary>
/// The parts of a piece's visual: its placement, interaction points, the four switchable shadow pieces under
/// "shadow_master" (front, back, right, left), the mesh pieces under "Parts", its clips and see-through looks.
/// </summary>
public sealed class DecorationViewData : Behaviour
{
    public const string ShadowMasterName = "shadow_master";
    public const string RendererMasterName = "Parts";
    public const float ShadowReach = 0.25f;
    public static readonly Color ShadowColor = new(0.1f, 0.08f, 0.12f, 0.55f);

    public string dynamicId = "";
    public eFurniturePlacement placement = eFurniturePlacement.FLOOR;
    public Animation? decorationAnimation;
    public AnimationClip? decorationIdleClip;
    public List<InteractData> interactPoints = new();
    public Transform? shadowMaster;
    public Transform? rendererMaster;

    private Dictionary<eShadowPosition, GameObject>? _shadowDictionary;
    private List<MeshRenderer>? _renderers;
    private List<DitherApplicator>? _ditherApplicators;

    public IReadOnlyList<DitherApplicator>? DitherApplicators => _ditherApplicators;

    public void Initialize(Action<string>? playSound)
    {
        if (GetComponent<FurnitureEditorElement>() is { } element)
            element.Initialize(playSound);
        foreach (var point in interactPoints)
            point.Initialize();
    }

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    public void SetPosition(Vector3 position) => transform.position = position;

    public void SetRotation(Quaternion rotation) => transform.rotation = rotation;

    public void Dispose()
    {
        gameObject.SetActive(false);
        EngineObject.Destroy(gameObject);
    }

    public IReadOnlyDictionary<eShadowPosition, GameObject> GetShadowDictionary()
    {
        if (_shadowDictionary is null)
            RefreshShadowDictionary();
        return _shadowDictionary!;
    }

    /// <summary>Children 0 … 3 of the shadow master are front, back, right and left; any other count gives no shadows to switch.</summary>
    public void RefreshShadowDictionary()
    {
        _shadowDictionary = new Dictionary<eShadowPosition, GameObject>();
        if (shadowMaster is null || shadowMaster.childCount != 4)
            return;
        _shadowDictionary[eShadowPosition.FRONT] = shadowMaster.GetChild(0).gameObject;
        _shadowDictionary[eShadowPosition.BACK] = shadowMaster.GetChild(1).gameObject;
        _shadowDictionary[eShadowPosition.RIGHT] = shadowMaster.GetChild(2).gameObject;
        _shadowDictionary[eShadowPosition.LEFT] = shadowMaster.GetChild(3).gameObject;
    }

    public IReadOnlyList<MeshRenderer>? GetRendererList()
    {
        if (_renderers is null)
            RefreshRendererList();
        return _renderers;
    }

    public void RefreshRendererList()
    {
        if (rendererMaster is null)
            return;
        _renderers = new List<MeshRenderer>();
        for (var i = 0; i < rendererMaster.childCount; i++)
        {
            if (rendererMaster.GetChild(i).GetComponent<MeshRenderer>() is { } renderer)
                _renderers.Add(renderer);
        }
    }

    /// <summary>Each shadow piece shows exactly when the list holds its side; a list of only BOTTOM shows none.</summary>
    public void SetActiveShadows(IReadOnlyCollection<eShadowPosition> activeShadows)
    {
        ArgumentNullException.ThrowIfNull(activeShadows);
        foreach (var (position, shadow) in GetShadowDictionary())
            shadow.SetActive(Contains(activeShadows, position));
    }

    private static bool Contains(IReadOnlyCollection<eShadowPosition> list, eShadowPosition position)
    {
        foreach (var p in list)
        {
            if (p == position)
                return true;
        }
        return false;
    }

    /// <summary>The see-through looks of the piece's mesh pieces, made once (the back-wall pieces are dithered with it).</summary>
    public void ApplyDitherMaterials()
    {
        _ditherApplicators ??= MakeDitherApplicators();
        foreach (var applicator in _ditherApplicators)
            applicator.ApplyDitherMaterial();
    }

    public void ApplyDefaultMaterials()
    {
        if (_ditherApplicators is null)
            return;
        foreach (var applicator in _ditherApplicators)
            applicator.ApplyDefaultMaterial();
    }

    private List<DitherApplicator> MakeDitherApplicators()
    {
        var list = new List<DitherApplicator>();
        foreach (var renderer in GetRendererList() ?? Array.Empty<MeshRenderer>())
        {
            if (renderer.sharedMaterial is { } material)
                list.Add(new DitherApplicator { renderers = { renderer }, defaultMaterial = material, ditherMaterial = Dithering.DitherApplicators.SeeThrough(material) });
        }
        return list;
    }

    /// <summary>Plays the clip, waits the loop time, stops.</summary>
    public Coroutine? PlaySimpleInteraction(AnimationClip clip, float loopTime) => StartCoroutine(Simple(clip, loopTime));

    /// <summary>Entry, loop for the loop time, exit, then stops.</summary>
    public Coroutine? PlayCycleInteraction(AnimationClip startClip, AnimationClip loopClip, AnimationClip endClip, float loopTime) =>
        StartCoroutine(Cycle(startClip, loopClip, endClip, loopTime));

    public void StopAnimationCoroutine(Coroutine? handle)
    {
        if (handle is not null)
            StopCoroutine(handle);
        if (decorationIdleClip is not null)
            PlayClip(decorationIdleClip);
    }

    private IEnumerator Simple(AnimationClip clip, float loopTime)
    {
        PlayClip(clip);
        yield return new WaitForSeconds(loopTime);
        decorationAnimation?.Stop();
    }

    private IEnumerator Cycle(AnimationClip startClip, AnimationClip loopClip, AnimationClip endClip, float loopTime)
    {
        PlayClip(startClip);
        yield return new WaitForSeconds(startClip.length);
        PlayClip(loopClip);
        yield return new WaitForSeconds(loopTime);
        PlayClip(endClip);
        yield return new WaitForSeconds(endClip.length);
        decorationAnimation?.Stop();
    }

    private void PlayClip(AnimationClip clip)
    {
        if (decorationAnimation is null)
            return;
        decorationAnimation.Stop();
        decorationAnimation.clip = clip;
        decorationAnimation.Play();
    }

    /// <summary>
    /// Prepares a built piece: its view data with the renderer master, the four shadow strips of a floor piece (each
    /// lying on the floor along one side of its box, hidden until its side is switched on) and its interaction
    /// points: a bed is lain on (entry, sleep, exit), a carpet or a wall piece is not used, anything else is used
    /// standing in front of it.
    /// </summary>
    public static DecorationViewData Fill(GameObject root, string? filter, bool onWall)
    {
        ArgumentNullException.ThrowIfNull(root);
        var data = root.GetComponent<DecorationViewData>() ?? root.AddComponent<DecorationViewData>();
        data.dynamicId = root.name;
        data.placement = onWall ? eFurniturePlacement.WALL : eFurniturePlacement.FLOOR;
        var visuals = root.transform.Find("Visuals") ?? TemplateRegistry.CreatePart(root.transform, "Visuals").transform;
        data.rendererMaster = visuals.Find(RendererMasterName);
        var box = root.GetComponent<Engine.Physics.BoxCollider>();
        var size = box?.size ?? new Vector3(0.5f);
        if (!onWall && filter != "CARPET" && visuals.Find(ShadowMasterName) is null)
        {
            var master = TemplateRegistry.CreatePart(visuals, ShadowMasterName).transform;
            var (w, d) = (size.X, size.Z);
            // Front is the side towards the back wall at no turn (+Z), back towards the open front, right at -X, left at +X.
            Strip(master, "ShadowFront", new Vector3(0f, 0f, 1f), d / 2f + ShadowReach / 2f, w + ShadowReach);
            Strip(master, "ShadowBack", new Vector3(0f, 0f, -1f), d / 2f + ShadowReach / 2f, w + ShadowReach);
            Strip(master, "ShadowRight", new Vector3(-1f, 0f, 0f), w / 2f + ShadowReach / 2f, d + ShadowReach);
            Strip(master, "ShadowLeft", new Vector3(1f, 0f, 0f), w / 2f + ShadowReach / 2f, d + ShadowReach);
            data.shadowMaster = master;
            data.RefreshShadowDictionary();
            foreach (var shadow in data.GetShadowDictionary().Values)
                shadow.SetActive(false);
        }
        // The element the editor moves the piece by; the overlap rules read its kind from the first day.
        var element = root.GetComponent<FurnitureEditorElement>() ?? root.AddComponent<FurnitureEditorElement>();
        element.dynamicId = root.name;
        element.placement = data.placement;
        element.type = filter switch
        {
            "CARPET" => FurnitureEditorElement.eFurnitureType.CARPET,
            "WALL_DECO" => FurnitureEditorElement.eFurnitureType.WALL_DECO,
            _ => FurnitureEditorElement.eFurnitureType.STANDARD,
        };
        element.renderers.Clear();
        element.renderers.AddRange(data.GetRendererList() ?? Array.Empty<MeshRenderer>());
        data.interactPoints.Clear();
        if (!onWall && filter != "CARPET")
            data.interactPoints.Add(PointFor(root.transform, filter, size));
        return data;
    }

    private static void Strip(Transform master, string name, Vector3 side, float offset, float length)
    {
        var go = TemplateRegistry.CreatePart(master, name);
        go.transform.localPosition = side * offset + new Vector3(0f, 0.004f, 0f);
        var across = MathF.Abs(side.X) > 0.5f;
        var extent = across ? new Vector3(ShadowReach, 0.002f, length) : new Vector3(length, 0.002f, ShadowReach);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(extent, "Shadow");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Engine.Assets.ProceduralTemplates.ShaderName))
        {
            name = "Shadow",
            color = ShadowColor,
            // Drawn after the floor, blended over it.
            renderQueue = 3000,
        };
    }

    public const string UseClipName = "character_use_furniture";
    public const string LieDownClipName = "character_lie_down";
    public const string SleepClipName = "character_sleep";
    public const string GetUpClipName = "character_get_up";
    public const float UseSeconds = 3f;
    public const float LieDownSeconds = 1f;
    public const float SleepSeconds = 4f;
    public const float GetUpSeconds = 1f;

    private static InteractData PointFor(Transform root, string? filter, Vector3 size)
    {
        var point = TemplateRegistry.CreatePart(root, "InteractPoint").transform;
        if (filter == "BED")
        {
            // On the blanket, lying along the bed's length (its local z) with the head at the headboard.
            point.localPosition = new Vector3(0f, size.Y * FurnitureShapes.BedSurface, 0f);
            point.localRotation = Quat.Euler(0f, 180f, 0f);
            var lieDown = new AnimationClip(LieDownClipName, LieDownSeconds);
            lieDown.AddEvent(new AnimationEvent(LieDownSeconds, "CloseEyes"));
            var getUp = new AnimationClip(GetUpClipName, GetUpSeconds);
            getUp.AddEvent(new AnimationEvent(0f, "OpenEyes"));
            return new InteractData
            {
                characterPoint = point,
                keepCharacterYPos = false,
                hideCharacterShadow = true,
                interactionType = eDecorationInteractionType.CYCLE,
                characterEnterClip = lieDown,
                characterInteractClip = new AnimationClip(SleepClipName, SleepSeconds, true),
                characterExitClip = getUp,
            };
        }
        // In front of the piece, facing it.
        point.localPosition = new Vector3(0f, 0f, -size.Z / 2f - 0.35f);
        return new InteractData
        {
            characterPoint = point,
            keepCharacterYPos = true,
            interactionType = eDecorationInteractionType.SIMPLE,
            characterInteractClip = new AnimationClip(UseClipName, UseSeconds, true),
        };
    }
}

/// <summary>What a decoration's logic needs of its visual.</summary>
public interface IDecorationView
{
    void Initialize(DecorationDynamicModel model);
    void Dispose();
    GameObject? GetVisualObject();
    void ShowVisuals();
    void HideVisuals();
    void DeleteVisuals();
    InteractData? GetInteractData();
    void PlaySimpleInteraction(AnimationClip decorationInteractClip, float loopTime);
    void PlayCycleInteraction(AnimationClip startClip, AnimationClip loopClip, AnimationClip endClip, float loopTime);
    void StopAnimations();
    void PlaceInRoom();
    void SetActiveShadows(IReadOnlyCollection<eShadowPosition> activeShadows);
    FurnitureEditorElement? GetFurnitureElement();
    void ApplyDitherMaterials();
    void ApplyDefaultMaterials();
}

/// <summary>
/// A decoration's visual: made on first need by the builder it is given (the house builds pieces in the room's
/// coordinates), placed from the model, shown, hidden and destroyed.
/// </summary>
public sealed class DecorationView : IDecorationView
{
    private readonly Func<DecorationDynamicModel, GameObject?> _build;
    private readonly IRandom _random;
    private readonly Action<string>? _playSound;
    private DecorationDynamicModel? _model;
    private DecorationViewData? _viewData;
    private Coroutine? _routine;

    public DecorationView(Func<DecorationDynamicModel, GameObject?> build, IRandom random, Action<string>? playSound = null)
    {
        _build = build ?? throw new ArgumentNullException(nameof(build));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _playSound = playSound;
    }

    public DecorationViewData? ViewData => _viewData is not null && _viewData.gameObject.IsAlive() ? _viewData : null;

    public void Initialize(DecorationDynamicModel model) => _model = model ?? throw new ArgumentNullException(nameof(model));

    public void Dispose() => DeleteVisuals();

    public GameObject? GetVisualObject() => ViewData?.gameObject;

    public void ShowVisuals()
    {
        MakeVisual();
        ViewData?.Show();
    }

    public void HideVisuals() => ViewData?.Hide();

    public void DeleteVisuals()
    {
        if (ViewData is { } data)
            data.Dispose();
        _viewData = null;
    }

    /// <summary>One of the piece's points, drawn anew at every call; none without a visual or points.</summary>
    public InteractData? GetInteractData()
    {
        if (ViewData is not { interactPoints.Count: > 0 } data)
            return null;
        return data.interactPoints[_random.Range(0, data.interactPoints.Count)];
    }

    public void PlaySimpleInteraction(AnimationClip decorationInteractClip, float loopTime)
    {
        StopAnimations();
        if (ViewData is { decorationAnimation: not null } data && decorationInteractClip is not null)
            _routine = data.PlaySimpleInteraction(decorationInteractClip, loopTime);
    }

    public void PlayCycleInteraction(AnimationClip startClip, AnimationClip loopClip, AnimationClip endClip, float loopTime)
    {
        StopAnimations();
        if (ViewData is { decorationAnimation: not null } data && startClip is not null && loopClip is not null && endClip is not null)
            _routine = data.PlayCycleInteraction(startClip, loopClip, endClip, loopTime);
    }

    public void StopAnimations()
    {
        ViewData?.StopAnimationCoroutine(_routine);
        _routine = null;
    }

    /// <summary>Makes the visual when needed and puts it at the model's spot in its room.</summary>
    public void PlaceInRoom()
    {
        MakeVisual();
        if (ViewData is not { } data || _model is null)
            return;
        data.Hide();
        data.transform.localPosition = _model.position;
        data.transform.localRotation = _model.rotation;
        data.Show();
    }

    public void SetActiveShadows(IReadOnlyCollection<eShadowPosition> activeShadows) => ViewData?.SetActiveShadows(activeShadows);

    public FurnitureEditorElement? GetFurnitureElement() => ViewData?.GetComponent<FurnitureEditorElement>();

    public void ApplyDitherMaterials() => ViewData?.ApplyDitherMaterials();

    public void ApplyDefaultMaterials() => ViewData?.ApplyDefaultMaterials();

    private void MakeVisual()
    {
        if (ViewData is not null || _model is null)
            return;
        var go = _build(_model);
        _viewData = go?.GetComponent<DecorationViewData>();
        if (_viewData is null)
            return;
        _viewData.dynamicId = _model.DynamicId;
        _viewData.Initialize(_playSound);
        _viewData.SetActiveShadows(_model.activeShadows);
    }
}

/// <summary>
/// A placed decoration's logic: where it stands in its room, its shadows, and a character's use of it (a point drawn
/// at selection, its clips played at the interaction).
/// </summary>
public sealed class DecorationController
{
    private readonly DecorationDynamicModel _model;
    private readonly IDecorationView _view;
    private InteractData? _currentInteractData;

    public DecorationController(DecorationDynamicModel model, IDecorationView view)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _view = view ?? throw new ArgumentNullException(nameof(view));
    }

    public DecorationDynamicModel Model => _model;

    public IDecorationView View => _view;

    public bool Occupied { get; private set; }

    public FurnitureEditorElement? EditorElement => _view.GetFurnitureElement();

    public FurnitureEditorElement? GetFurnitureElement() => _view.GetFurnitureElement();

    public void Initialize()
    {
        _view.Initialize(_model);
        RefreshPlacement();
    }

    public void RefreshPlacement()
    {
        if (_model.InStorage)
            _view.HideVisuals();
        else
            _view.PlaceInRoom();
    }

    public void Dispose() => _view.Dispose();

    public void ShowVisuals()
    {
        _view.ShowVisuals();
        _view.StopAnimations();
    }

    public void HideVisuals()
    {
        _view.HideVisuals();
        _view.StopAnimations();
    }

    /// <summary>The spot is in the room's own coordinates.</summary>
    public void SetRoomPlacement(string roomId, Vector3 position, Quaternion rotation)
    {
        _model.position = position;
        _model.roomId = roomId;
        _model.rotation = rotation;
        RefreshPlacement();
    }

    public void SetTransformDataAsCurrentPlacement()
    {
        if (_view.GetVisualObject() is { } visual)
        {
            _model.position = visual.transform.localPosition;
            _model.rotation = visual.transform.localRotation;
        }
        RefreshPlacement();
    }

    /// <summary>Moves the visual by the way the room's origin moved, then keeps that as the placement.</summary>
    public void Relocate(Vector3 oldRoomPosition, Vector3 newRoomPosition)
    {
        if (_view.GetVisualObject() is { } visual)
            visual.transform.position = visual.transform.position - oldRoomPosition + newRoomPosition;
        SetTransformDataAsCurrentPlacement();
    }

    /// <summary>Shows the given sides; only a kept list becomes the model's (a piece being moved shows none without losing them).</summary>
    public void SetActiveShadows(List<eShadowPosition> activeShadows, bool saveActive)
    {
        ArgumentNullException.ThrowIfNull(activeShadows);
        if (saveActive)
            _model.activeShadows = activeShadows;
        _view.SetActiveShadows(activeShadows);
    }

    public bool IsInteractable() => _view.GetInteractData() is not null;

    public void Select()
    {
        _currentInteractData = _view.GetInteractData();
        Occupied = true;
    }

    public InteractData? GetInteractData() => _currentInteractData;

    /// <summary>Plays the chosen point's clips on the piece; nothing without a point or a clip.</summary>
    public void Interact()
    {
        if (_currentInteractData is not { decorationInteractClip: { } clip } point)
            return;
        var loop = point.loopDuration == 0f ? clip.length : point.loopDuration;
        if (point.interactionType == eDecorationInteractionType.CYCLE)
            _view.PlayCycleInteraction(point.decorationEnterClip!, clip, point.decorationExitClip!, loop);
        else
            _view.PlaySimpleInteraction(clip, loop);
    }

    public void Deselect()
    {
        _view.StopAnimations();
        _currentInteractData = null;
        Occupied = false;
    }

    public GameObject? GetVisualObject() => _view.GetVisualObject();

    public void ApplyDitherMaterials() => _view.ApplyDitherMaterials();

    public void ApplyDefaultMaterials() => _view.ApplyDefaultMaterials();
}
