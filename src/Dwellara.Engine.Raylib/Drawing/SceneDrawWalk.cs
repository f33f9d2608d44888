/*
 * Reads the engine's render world once per frame and turns it into calls on an IDrawTarget. Draw
 * runs DrawCamera for each camera, which brackets its work with BeginView and EndView, draws
 * opaque renderers as it meets them and puts blended ones aside to be sorted. World texts follow
 * once every view is closed, as they are placed in screen pixels. Positions and matrices pass
 * through RaylibAxes on the way out, while culling and depth are worked out in engine axes. The
 * buffers are reused between cameras and frames, so one instance must not draw two frames at once.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// Walks what an engine holds to draw and hands it to a target in raylib's axes: cameras that draw into textures
/// first, then the screen's, each in depth order; per camera the opaque renderers, then the blended ones far to near
/// (materials with alpha below one or a render queue of 3000 and up, sprites, particles), lines, debug lines and,
/// when asked, collider wire boxes; then world texts over the picture. Allocates nothing once its buffers have grown.
/// </summary>
public sealed class SceneDrawWalk
{
    /// <summary>The global that carries the day's progress (0..1); it tints the clear colour.</summary>
    public const string CyclePositionGlobal = "_CyclePosition";

    /// <summary>What a renderer without a material is drawn with, so the gap shows.</summary>
    public static readonly Color MissingMaterial = Color.magenta;

    public static readonly Color ColliderColour = new(0.2f, 1f, 0.3f, 1f);

    /// <summary>
    /// Scratch list for the solid boxes of one wall mesh, handed to GetSolidBoxes for each such
    /// mesh.
    /// </summary>
    private readonly List<Bounds> _boxes = new(4);
    private readonly List<Blended> _blended = new(64);
    /// <summary>
    /// Shared by all particle systems and only ever grows; entries past the count of the current
    /// system are leftovers.
    /// </summary>
    private Particle[] _particles = new Particle[256];

    /// <summary>Draws the box colliders as wire boxes (a debug view).</summary>
    public bool DrawColliders { get; set; }

    /// <summary>Draws one frame of engine into target.</summary>
    public void Draw(EngineLoop engine, IDrawTarget target)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(target);
        var world = RenderWorld.Of(engine);
        var cameras = world.DrawOrder();
        // Pass 0 takes cameras with a target texture, pass 1 the rest, so textures are finished
        // before the screen is drawn. Within a pass the order of DrawOrder is kept.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if ((camera.targetTexture is not null) == (pass == 0))
                    DrawCamera(engine, world, camera, target);
            }
        }
        DrawWorldTexts(world, cameras, target);
    }

    /// <summary>The camera's pass as the target gets it.</summary>
    public static CameraView ViewOf(Camera camera, ShaderGlobals globals)
    {
        // Builds a look-at pair from the transform: the target point lies one forward step from
        // the position. A null globals is accepted and leaves the background untinted.
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.transform;
        var position = t.position;
        var background = camera.backgroundColor;
        // The day darkens the world's view; a camera drawing into a texture (a preview the UI shows) keeps its colour.
        if (camera.targetTexture is null && globals is not null && globals.HasFloat(CyclePositionGlobal))
            background = Tint(background, globals.GetFloat(CyclePositionGlobal));
        return new CameraView(
            RaylibAxes.Point(position),
            RaylibAxes.Point(position + t.forward),
            RaylibAxes.Point(t.up),
            camera.orthographic,
            camera.fieldOfView,
            camera.orthographicSize,
            camera.nearClipPlane,
            camera.farClipPlane,
            camera.aspect,
            camera.pixelRect,
            camera.clearFlags,
            background,
            camera.targetTexture);
    }

    /// <summary>Darkest at the ends of the day (night), the colour itself at its middle.</summary>
    public static Color Tint(Color background, float cyclePosition)
    {
        var p = Math.Clamp(cyclePosition, 0f, 1f);
        // Half a sine wave over the day: position 0 or 1 gives 0.25, 0.25 gives about 0.78 and 0.5
        // gives 1. Alpha is left as it was.
        var light = 0.25f + 0.75f * MathF.Sin(MathF.PI * p);
        return new Color(background.r * light, background.g * light, background.b * light, background.a);
    }

    private void DrawCamera(EngineLoop engine, RenderWorld world, Camera camera, IDrawTarget target)
    {
        target.BeginView(ViewOf(camera, world.Globals));
        // One bit per layer: an object on layer 5 is drawn only if bit 32 is set. The same test
        // guards renderers, particles, line lists and colliders.
        var mask = camera.cullingMask;
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        // Starts empty even if an exception cut an earlier camera short before its own clearing.
        _blended.Clear();

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.isVisible || (mask & (1 << renderer.gameObject.layer)) == 0)
                continue;
            if (IsBlended(renderer))
                _blended.Add(new Blended(renderer, null, Vector3.Dot(renderer.transform.position - eye, forward)));
            else
                DrawRenderer(renderer, target);
        }

        var systems = world.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            // Particle systems always join the blended list, and each is sorted as one item by its
            // transform; its particles are not sorted among themselves.
            if (system.isActiveAndEnabled && system.isPlaying && (mask & (1 << system.gameObject.layer)) != 0)
                _blended.Add(new Blended(null, system, Vector3.Dot(system.transform.position - eye, forward)));
        }

        // With nothing blended, the target is spared the state changes and batch flushes of an
        // empty blended section.
        if (_blended.Count > 0)
        {
            SortFarToNear(_blended);
            target.BeginBlended();
            for (var i = 0; i < _blended.Count; i++)
            {
                var item = _blended[i];
                if (item.Renderer is not null)
                    DrawRenderer(item.Renderer, target);
                else
                    DrawParticles(item.Particles!, target);
            }
            target.EndBlended();
            // Drops the references, so the list does not keep destroyed renderers alive until the
            // next frame.
            _blended.Clear();
        }

        // Lines and collider boxes come after EndBlended, so they are drawn with the target's
        // ordinary state again.
        DrawLines(world, mask, target);
        if (DrawColliders)
            DrawColliderBoxes(engine, mask, target);
        target.EndView();
    }

    private static bool IsBlended(Renderer renderer)
    {
        if (renderer is SpriteRenderer)
            return true;
        // The first material alone decides, as it does for the colour in DrawMesh. A renderer
        // without materials counts as opaque.
        var material = renderer.materialCount > 0 ? renderer.GetSharedMaterial(0) : null;
        return material is not null && (material.renderQueue >= 3000 || material.color.a < 1f);
    }

    private void DrawRenderer(Renderer renderer, IDrawTarget target)
    {
        var model = RaylibAxes.Transform(renderer.transform.localToWorldMatrix);
        // Renderers of other types, and sprite renderers with no sprite, match no case and draw
        // nothing.
        switch (renderer)
        {
            case MeshRenderer meshRenderer:
                DrawMesh(meshRenderer.drawnMesh, renderer, model, target);
                break;
            case SkinnedMeshRenderer skinned:
                DrawMesh(skinned.sharedMesh, renderer, model, target);
                break;
            case SpriteRenderer spriteRenderer when spriteRenderer.sprite is { } sprite:
                target.DrawSprite(sprite, model, spriteRenderer.color, spriteRenderer.flipX, spriteRenderer.flipY);
                break;
        }
    }

    private void DrawMesh(Mesh? mesh, Renderer renderer, in Matrix4x4 model, IDrawTarget target)
    {
        if (mesh is null)
            return;
        var material = renderer.materialCount > 0 ? renderer.GetSharedMaterial(0) : null;
        var colour = material?.color ?? MissingMaterial;
        // Walls with an opening cannot be one primitive, so they are drawn as their solid boxes;
        // other shapes go to the target whole.
        if (mesh.shape is not (MeshShape.WallDoor or MeshShape.WallWindow))
        {
            target.DrawPrimitive(mesh.shape, model, mesh.size, colour);
            return;
        }
        mesh.GetSolidBoxes(_boxes);
        for (var i = 0; i < _boxes.Count; i++)
        {
            var box = _boxes[i];
            // The piece's centre, mirrored like the model, goes before the model.
            var piece = Matrix4x4.CreateTranslation(RaylibAxes.Point(box.center)) * model;
            target.DrawPrimitive(MeshShape.Box, piece, box.size, colour);
        }
    }

    private void DrawParticles(ParticleSystem system, IDrawTarget target)
    {
        var cap = system.main.maxParticles;
        // Sized by the system's limit rather than its live count, so it need not grow again as
        // particles appear, only for a system with a higher limit.
        if (cap > _particles.Length)
            _particles = new Particle[cap];
        var count = system.GetParticles(_particles);
        for (var i = 0; i < count; i++)
        {
            var p = _particles[i];
            target.DrawParticle(RaylibAxes.Point(p.position), p.size, p.color);
        }
    }

    private static void DrawLines(RenderWorld world, int mask, IDrawTarget target)
    {
        var lists = world.LineLists;
        for (var i = 0; i < lists.Count; i++)
        {
            var list = lists[i];
            if (!list.isActiveAndEnabled || (mask & (1 << list.gameObject.layer)) == 0)
                continue;
            for (var s = 0; s < list.Count; s++)
            {
                // Segments are asked for in world space, so no model matrix is needed.
                var segment = list.GetWorldSegment(s);
                target.DrawLine(RaylibAxes.Point(segment.Start), RaylibAxes.Point(segment.End), segment.Color, list.width);
            }
        }
        // Debug lines have no layer and skip the mask, so each camera draws them, including those
        // that draw into textures.
        var debug = world.DebugLines;
        for (var i = 0; i < debug.KeptCount; i++)
        {
            // A kept index may still yield no line, so the result is checked rather than trusting
            // KeptCount.
            if (debug.TryGetLine(i, out var segment))
                target.DrawLine(RaylibAxes.Point(segment.Start), RaylibAxes.Point(segment.End), segment.Color, 1f);
        }
    }

    private static void DrawColliderBoxes(EngineLoop engine, int mask, IDrawTarget target)
    {
        var colliders = PhysicsWorld.Of(engine).Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            // Other collider types are passed over. The collider's own switch and its object's
            // active state are both checked, as an inactive object can hold an enabled collider.
            if (colliders[i] is not BoxCollider box || !box.enabled || !box.gameObject.activeInHierarchy || (mask & (1 << box.gameObject.layer)) == 0)
                continue;
            box.GetWorldBox(out var centre, out var rotation, out var size);
            target.DrawWireBox(RaylibAxes.Point(centre), RaylibAxes.Rotation(rotation), size, ColliderColour);
        }
    }

    // World texts go over the picture through the main camera (else the first camera that draws to the screen).
    private static void DrawWorldTexts(RenderWorld world, IReadOnlyList<Camera> cameras, IDrawTarget target)
    {
        var texts = world.WorldTexts;
        if (texts.Count == 0)
            return;
        var camera = world.MainCamera;
        // A main camera that draws into a texture would place texts by that texture's picture, so
        // a screen camera is looked for instead. If there is none, no texts are drawn.
        if (camera is not null && camera.targetTexture is not null)
            camera = null;
        for (var i = 0; camera is null && i < cameras.Count; i++)
        {
            if (cameras[i].targetTexture is null)
                camera = cameras[i];
        }
        if (camera is null)
            return;
        var screenHeight = world.Screen.height;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!text.isActiveAndEnabled || text.Runs.Count == 0 || (camera.cullingMask & (1 << text.gameObject.layer)) == 0)
                continue;
            var screen = camera.WorldToScreenPoint(text.transform.position);
            // Points behind the camera have a negative depth and fail the near test; this also
            // keeps the perspective height below from being zero or negative when the near plane
            // is in front of the eye.
            if (screen.Z < camera.nearClipPlane || screen.Z > camera.farClipPlane)
                continue;
            // World units that fill the view's height at the text's depth. Orthographic size 5
            // gives 10, so font size 0.5 in a view 1080 pixels high is 54 pixels; a 60 degree view
            // at depth 10 gives about 11.55 units and 47 pixels.
            var unitsHigh = camera.orthographic
                ? 2f * camera.orthographicSize
                : 2f * screen.Z * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
            var pixelHeight = text.fontSize * camera.pixelHeight / unitsHigh;
            // The flip uses the whole screen's height, not the camera's, because the point is in
            // screen pixels.
            target.DrawWorldText(text, RaylibAxes.ScreenToRaylib(new Vector2(screen.X, screen.Y), screenHeight), pixelHeight);
        }
    }

    // Insertion sort: stable, in place and allocation-free; blended lists are short.
    private static void SortFarToNear(List<Blended> items)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            // Strictly less, so equal depths keep the order they were added in and do not flicker
            // between frames: 2, 5, 3 becomes 5, 3, 2.
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>
    /// One entry holds either a renderer or a particle system, with the other null; DrawCamera
    /// relies on this when it picks the draw method.
    /// </summary>
    private readonly record struct Blended(Renderer? Renderer, ParticleSystem? Particles, float Depth);
}
