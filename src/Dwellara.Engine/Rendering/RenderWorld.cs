using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>
/// Everything of one engine the backend draws, listed from each component's first activation until it is destroyed,
/// in that order: cameras, renderers, particle systems, line lists, world texts and debug lines, with the global
/// shader values. A listed component is drawn only while it is enabled on an object active in hierarchy
/// (isActiveAndEnabled). Lists are read by index, so a draw walk allocates nothing. Also advances animators, legacy
/// animations and particles at step 8, in that order.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Animator> _animators = new();
    private readonly List<Animation> _animations = new();
    private readonly List<LineList> _lines = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<Camera> _drawOrder = new();
    private readonly EngineLoop _engine;

    internal RenderWorld(EngineLoop engine, ScreenState screen)
    {
        _engine = engine;
        Screen = screen;
        DebugLines = new DebugLines(engine);
    }

    public static RenderWorld Of(EngineLoop engine) => WorldFacilities.Of(engine).Render;

    public ScreenState Screen { get; }

    /// <summary>Clip events delivered so far by animators and animations.</summary>
    public long AnimationEventCount { get; internal set; }
    public ShaderGlobals Globals { get; } = new();
    public DebugLines DebugLines { get; }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<Animator> Animators => _animators;
    public IReadOnlyList<Animation> Animations => _animations;
    public IReadOnlyList<LineList> LineLists => _lines;
    public IReadOnlyList<WorldText> WorldTexts => _texts;

    /// <summary>The first enabled camera tagged "MainCamera", in listing order, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                var camera = _cameras[i];
                if (camera.isActiveAndEnabled && camera.CompareTag(Tags.MainCamera))
                    return camera;
            }
            return null;
        }
    }

    /// <summary>Fills into with the enabled cameras in drawing order: by depth, then listing order.</summary>
    public void GetDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (!camera.isActiveAndEnabled)
                continue;
            // Insertion keeps equal depths in listing order, without a sort's allocation.
            var at = into.Count;
            while (at > 0 && into[at - 1].depth > camera.depth)
                at--;
            into.Insert(at, camera);
        }
    }

    /// <summary>The enabled cameras in drawing order, in a list kept by this world (valid until the next call).</summary>
    public IReadOnlyList<Camera> DrawOrder()
    {
        GetDrawOrder(_drawOrder);
        return _drawOrder;
    }

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(Renderer renderer) => _renderers.Add(renderer);
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);
    internal void Add(ParticleSystem system) => _particles.Add(system);
    internal void Remove(ParticleSystem system) => _particles.Remove(system);
    internal void Add(Animator animator) => _animators.Add(animator);
    internal void Remove(Animator animator) => _animators.Remove(animator);
    internal void Add(Animation animation) => _animations.Add(animation);
    internal void Remove(Animation animation) => _animations.Remove(animation);
    internal void Add(LineList lines) => _lines.Add(lines);
    internal void Remove(LineList lines) => _lines.Remove(lines);
    internal void Add(WorldText text) => _texts.Add(text);
    internal void Remove(WorldText text) => _texts.Remove(text);

    /// <summary>Step 4: debug lines of earlier frames that are over go.</summary>
    internal void BeginFrame() => DebugLines.Prune();

    /// <summary>
    /// Step 8: animators, then legacy animations, then particle systems, each in listing order. A component removed
    /// during the walk (its object destroyed by an event or a stop action) is skipped.
    /// </summary>
    internal void AdvanceAnimation()
    {
        Walk(_animators, static a => a.Advance());
        Walk(_animations, static a => a.Advance());
        Walk(_particles, static p => p.Advance());
    }

    private void Walk<T>(List<T> list, Action<T> advance) where T : Component
    {
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            try
            {
                advance(item);
            }
            catch (Exception ex)
            {
                _engine.Lifecycle.LogException(ex, item);
            }
            if (i < list.Count && !ReferenceEquals(list[i], item))
                i--;
        }
    }
}
