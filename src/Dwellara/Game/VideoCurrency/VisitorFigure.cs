/*
 * Builds a visitor's figure from primitive parts and hands out one live figure per id.
 * SceneVisitorCharacters creates a VisitorFigure when an id is first asked for and returns the
 * same one until it is disposed. The figure passes itself to its walker as the event receiver, so
 * path events come back to it and are forwarded to the movement listener. Hopping, sparkle spin
 * and the delayed end-of-interaction event advance only through Tick, which has to be called
 * regularly for that event to arrive. Dispose is final: it releases the walker, drops both
 * listeners and destroys the root object.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Game.Selection;

namespace Dwellara.Game.VideoCurrency;

/// <summary>The visitor's colours: white hair, a plum dress, and gold sparkles while she waits.</summary>
public static class VisitorPalette
{
    public static readonly Color Skin = new(0.95f, 0.8f, 0.7f);
    public static readonly Color Hair = new(0.93f, 0.93f, 0.95f);
    public static readonly Color Eyes = new(0.25f, 0.2f, 0.2f);
    public static readonly Color Dress = new(0.66f, 0.22f, 0.62f);
    public static readonly Color Skirt = new(0.5f, 0.16f, 0.48f);
    public static readonly Color Shoes = new(0.2f, 0.12f, 0.1f);
    public static readonly Color Sparkle = new(1f, 0.84f, 0.2f);

    /// <summary>
    /// Static initializers run in textual order, so this must stay below the colours; placed above
    /// them it would capture default values.
    /// </summary>
    public static CharacterLook Look { get; } = new(Skin, Hair, Eyes, Dress, Skirt, Shoes);
}

/// <summary>
/// A visitor drawn from primitives, tappable under its id on the "Characters" layer: it walks straight lines with the
/// scene's walking engine, hops gently through its interaction cycle, and shows gold sparkles over its head as its
/// particle effect.
/// </summary>
public sealed class VisitorFigure : IVisitorCharacter, IUnitWalkEvents
{
    public const float WalkSpeed = 1.6f;
    public const float InteractionEndSeconds = 0.4f;
    public const float SparkleHeight = 2.15f;
    public const int SparkleCount = 5;

    private readonly string _id;
    private readonly GameObject _root;
    private readonly GameObject _visuals;
    private readonly GameObject _fx;
    private readonly UnitWalkController _walker;
    private readonly BoxCollider _collider;
    /// <summary>
    /// Holds every effect id started and not yet stopped, though only VideoCurrencyController.FxId
    /// has visuals here; other ids affect nothing but IsPlaying.
    /// </summary>
    private readonly HashSet<string> _playing = new(StringComparer.Ordinal);
    private IVisitorMovementListener? _movementListener;
    private IVisitorAnimationListener? _animationListener;
    /// <summary>
    /// True from GoToPosition until the path completes or is stopped; it decides whether a
    /// completion reaches the movement listener.
    /// </summary>
    private bool _walking;
    private bool _inCycle;
    /// <summary>
    /// Seconds left until the interaction-ended event; a negative value means none is pending.
    /// </summary>
    private float _endIn = -1f;
    private float _clock;
    private bool _disposed;

    public VisitorFigure(string id, UnitWalkSystem walkSystem)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(walkSystem);
        _id = id;
        _root = new GameObject("NPC_" + id);
        _root.layer = LayerMask.NameToLayer("Characters");
        _visuals = TemplateRegistry.CreatePart(_root.transform, "Visuals");
        ProceduralTemplates.BuildCharacter(_visuals, VisitorPalette.Look);
        _fx = BuildSparkles(_root.transform);
        _fx.SetActive(false);
        _collider = _root.AddComponent<BoxCollider>();
        // With a height of 1.9 centred at 0.9, the box spans -0.05 to 1.85 above the root, so the
        // sparkles at 2.15 lie outside the tap area.
        _collider.center = new Vector3(0f, 0.9f, 0f);
        _collider.size = new Vector3(0.8f, 1.9f, 0.8f);
        // Taps stay off until SetInteractable(true) is called.
        _collider.enabled = false;
        var select = _root.AddComponent<SelectController>();
        select.type = SelectController.eType.CHARACTER;
        select.id = id;
        _walker = _root.AddComponent<UnitWalkController>();
        _walker.speedForPath = WalkSpeed;
        _walker.Initialize(walkSystem, _root.transform, this, UnitWalkController.DISABLE_CURVE);
    }

    public string Id => _id;

    public bool IsDisposed => _disposed;

    public GameObject GameObject => _root;

    public bool IsVisible => !_disposed && _root.activeSelf;

    public bool IsInteractable => !_disposed && _collider.enabled;

    public bool IsWalking => _walking;

    public UnitWalkController Walker => _walker;

    public bool IsInInteractionCycle => _inCycle;

    public bool IsPlaying(string effectId) => _playing.Contains(effectId);

    public Vector3 Position => _root.transform.position;

    public void ShowVisual()
    {
        if (_disposed)
            return;
        _root.SetActive(true);
        RefreshFx();
    }

    public void HideVisual()
    {
        if (!_disposed)
            _root.SetActive(false);
    }

    public void SetInteractable(bool interactable)
    {
        if (!_disposed)
            _collider.enabled = interactable;
    }

    /// <summary>
    /// Stops any walk before placing the figure, so the interrupted path is not reported as an
    /// arrival.
    /// </summary>
    public void SetInPoint(Vector3 position, Quaternion rotation)
    {
        StopWalking();
        _root.transform.position = position;
        _root.transform.rotation = rotation;
    }

    public void GoToPosition(Vector3 position)
    {
        if (_disposed)
            return;
        var from = _root.transform.position;
        // Height is dropped so the figure turns only about the vertical axis. The length check
        // skips moves under about 1 mm, where normalizing a near-zero vector would give no usable
        // direction, and the old facing stays.
        var flat = new Vector3(position.X - from.X, 0f, position.Z - from.Z);
        if (flat.LengthSquared() > 1e-6f)
            _root.transform.rotation = Quat.LookRotation(Vector3.Normalize(flat));
        // Set before the walker starts, so a completion raised during the call itself would still
        // be forwarded.
        _walking = true;
        _walker.MoveWithPath(new[] { from, position });
    }

    public void StopWalking()
    {
        // Cleared before the walker is halted, so a completion raised by the halt is ignored in
        // OnPathCompleted.
        _walking = false;
        if (!_disposed)
            _walker.ForceStopWalk();
    }

    public void SetMovementListener(IVisitorMovementListener? listener) => _movementListener = listener;

    public void SetAnimationListener(IVisitorAnimationListener? listener) => _animationListener = listener;

    public void StartInteractionCycle()
    {
        _inCycle = true;
        // Cancels an end event still counting down from an earlier cycle.
        _endIn = -1f;
    }

    /// <summary>
    /// Hopping ends at the next Tick, while the listener hears of the end only after
    /// InteractionEndSeconds; calling this again restarts the countdown.
    /// </summary>
    public void EndInteractionCycle()
    {
        _inCycle = false;
        _endIn = InteractionEndSeconds;
    }

    public void PlayParticles(string effectId, bool loop)
    {
        _playing.Add(effectId);
        RefreshFx();
    }

    public void StopParticles(string effectId)
    {
        _playing.Remove(effectId);
        RefreshFx();
    }

    public void Tick(float deltaTime)
    {
        if (_disposed)
            return;
        _clock += deltaTime;
        // Peaks at 0.06 units, one hop about every 0.63 s (pi / 5). It moves only the visuals
        // child, leaving the root's walking position and collider untouched.
        var hop = _inCycle ? 0.06f * MathF.Abs(MathF.Sin(_clock * 5f)) : 0f;
        _visuals.transform.localPosition = new Vector3(0f, hop, 0f);
        if (_fx.activeSelf)
            _fx.transform.localRotation = Quat.Euler(0f, _clock * 90f, 0f);
        if (_endIn >= 0f)
        {
            // With 0.25 s ticks the value goes 0.4, 0.15, -0.1 and fires on the second tick; being
            // negative then, it fires once. It is updated before the callback, so a listener may
            // start a new countdown from there.
            _endIn -= deltaTime;
            if (_endIn < 0f)
                _animationListener?.OnAnimationEvent(IVisitorCharacter.InteractionEndedEvent);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // The flag goes up first, so calls made back into the figure during teardown see it as
        // disposed.
        _disposed = true;
        _walking = false;
        _walker.Release();
        _movementListener = null;
        _animationListener = null;
        EngineObject.Destroy(_root);
    }

    /// <summary>
    /// Faces the next stretch of the path, ignoring height; a purely vertical or zero direction
    /// keeps the present facing.
    /// </summary>
    void IUnitWalkEvents.OnSegmentCompleted(Vector3 newDirection)
    {
        var flat = new Vector3(newDirection.X, 0f, newDirection.Z);
        if (flat.LengthSquared() > 1e-6f)
            _root.transform.rotation = Quat.LookRotation(Vector3.Normalize(flat));
    }

    void IUnitWalkEvents.OnPathCompleted()
    {
        if (!_walking)
            return;
        _walking = false;
        _movementListener?.OnNavigationCompleted();
    }

    private void RefreshFx() => _fx.SetActive(_playing.Contains(VideoCurrencyController.FxId));

    private static GameObject BuildSparkles(Transform parent)
    {
        var fx = TemplateRegistry.CreatePart(parent, VideoCurrencyController.FxId);
        fx.transform.localPosition = new Vector3(0f, SparkleHeight, 0f);
        var material = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = "Sparkle", color = VisitorPalette.Sparkle };
        for (var i = 0; i < SparkleCount; i++)
        {
            var sparkle = TemplateRegistry.CreatePart(fx.transform, "Sparkle" + i);
            // Spaces the sparkles evenly on a ring of radius 0.45, odd ones raised by 0.15. For i
            // = 1 the angle is 72 degrees, giving roughly (0.14, 0.15, 0.43).
            var angle = i * MathF.Tau / SparkleCount;
            sparkle.transform.localPosition = new Vector3(MathF.Cos(angle) * 0.45f, (i % 2) * 0.15f, MathF.Sin(angle) * 0.45f);
            sparkle.transform.localRotation = Quat.Euler(45f, 45f, 0f);
            sparkle.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(new Vector3(0.14f, 0.14f, 0.14f), "Sparkle");
            sparkle.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return fx;
    }
}

/// <summary>The scene's visitors, one figure per id, walking with the characters' walking engine; made on first request.</summary>
public sealed class SceneVisitorCharacters : IVisitorCharacters
{
    private readonly UnitWalkSystem _walkSystem;
    private readonly Dictionary<string, VisitorFigure> _figures = new(StringComparer.Ordinal);

    public SceneVisitorCharacters(UnitWalkSystem walkSystem) => _walkSystem = walkSystem ?? throw new ArgumentNullException(nameof(walkSystem));

    public IVisitorCharacter? GetNPC(string id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        // A disposed figure counts as missing: a new one is built and takes over its entry, so
        // callers still holding the old reference must ask again.
        if (_figures.TryGetValue(id, out var figure) && !figure.IsDisposed)
            return figure;
        figure = new VisitorFigure(id, _walkSystem);
        _figures[id] = figure;
        return figure;
    }
}
