using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A view of the world: perspective (vertical field of view) or orthographic (half height), looking along its
/// transform's forward. Screen coordinates are pixels of the screen or of the target texture, origin bottom-left,
/// y up; viewport coordinates run 0..1; a screen or viewport z is the depth along forward from the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float? _aspect;
    private Rect _rect = new(0f, 0f, 1f, 1f);
    private bool _registered;

    /// <summary>The vertical field of view in degrees, in (0, 180).</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An orthographic size is above zero.");
            _orthographicSize = value;
        }
    }

    public float nearClipPlane
    {
        get => _near;
        set => _near = value;
    }

    public float farClipPlane
    {
        get => _far;
        set => _far = value;
    }

    /// <summary>Width over height: of the target (screen or texture) unless set; <see cref="ResetAspect"/> undoes a set.</summary>
    public float aspect
    {
        get => _aspect ?? (float)pixelWidth / pixelHeight;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An aspect is above zero.");
            _aspect = value;
        }
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Cameras draw in increasing depth; later ones over earlier ones.</summary>
    public float depth { get; set; }

    /// <summary>The layers drawn (a bit per layer); everything by default.</summary>
    public int cullingMask { get; set; } = ~0;

    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Draws into this texture instead of the screen when set.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The part of the target drawn into, in viewport units (the whole target by default).</summary>
    public Rect rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>The drawn part of the target in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            return new Rect(_rect.x * w, _rect.y * h, _rect.width * w, _rect.height * h);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    private (int Width, int Height) TargetSize()
    {
        if (targetTexture is { } texture)
            return (texture.width, texture.height);
        var screen = WorldFacilities.Of(Engine).Screen;
        return (screen.width, screen.height);
    }

    /// <summary>The first enabled camera tagged "MainCamera", in the order cameras were first activated; or null.</summary>
    public static Camera? main => RenderWorld.Of(EngineLoop.Current).MainCamera;

    /// <summary>The enabled cameras on active objects, in drawing order (depth, then activation order).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            RenderWorld.Of(EngineLoop.Current).GetDrawOrder(list);
            return list.ToArray();
        }
    }

    public static int allCamerasCount
    {
        get
        {
            var count = 0;
            var cameras = RenderWorld.Of(EngineLoop.Current).Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].isActiveAndEnabled)
                    count++;
            }
            return count;
        }
    }

    // ---- conversions ----

    /// <summary>The tangent of half the vertical field of view.</summary>
    private float TanHalf => MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);

    private Quaternion ViewRotation => transform.rotation;

    /// <summary>A world point in camera space (x right, y up, z forward), ignoring the transform's scale.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - transform.position, Quaternion.Inverse(ViewRotation));

    public Vector3 CameraToWorldPoint(Vector3 local) => transform.position + Vector3.Transform(local, ViewRotation);

    /// <summary>The point's viewport position (0..1) and its depth along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToCameraPoint(world);
        float halfHeight, halfWidth;
        if (orthographic)
        {
            halfHeight = _orthographicSize;
            halfWidth = halfHeight * aspect;
            return new Vector3(0.5f + v.X / (2f * halfWidth), 0.5f + v.Y / (2f * halfHeight), v.Z);
        }
        halfHeight = TanHalf;
        halfWidth = halfHeight * aspect;
        if (v.Z == 0f)
            return new Vector3(0.5f, 0.5f, 0f);
        return new Vector3(0.5f + v.X / (2f * halfWidth * v.Z), 0.5f + v.Y / (2f * halfHeight * v.Z), v.Z);
    }

    /// <summary>The point's screen position in pixels and its depth along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and depth z along forward; z 0 gives the camera's position when perspective.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraToWorldPoint(ViewportToCamera(viewport.X, viewport.Y, viewport.Z));

    /// <summary>The world point at screen (x, y) in pixels and depth z along forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    private Vector3 ViewportToCamera(float u, float v, float depth)
    {
        float nx = 2f * u - 1f, ny = 2f * v - 1f;
        if (orthographic)
            return new Vector3(nx * _orthographicSize * aspect, ny * _orthographicSize, depth);
        var tan = TanHalf;
        return new Vector3(nx * tan * aspect * depth, ny * tan * depth, depth);
    }

    /// <summary>
    /// The ray through viewport (x, y): it starts on the near plane and runs away from the camera (along forward when
    /// orthographic).
    /// </summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = CameraToWorldPoint(ViewportToCamera(viewport.X, viewport.Y, _near));
        if (orthographic)
            return new Ray(origin, transform.forward);
        var direction = Vector3.Transform(ViewportToCamera(viewport.X, viewport.Y, 1f), ViewRotation);
        return new Ray(origin, direction);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0f));

    /// <summary>The ray through the screen point (pixels, origin bottom-left); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>
    /// The six planes bounding the view, normals inward: left, right, bottom, top, near, far. A point is inside when
    /// its distance to every plane is positive.
    /// </summary>
    public void CalculateFrustumPlanes(Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(planes);
        if (planes.Length < 6)
            throw new ArgumentException("Frustum planes need an array of six.", nameof(planes));
        var t = transform;
        var position = t.position;
        var rotation = ViewRotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation), up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (orthographic)
        {
            var halfHeight = _orthographicSize;
            var halfWidth = halfHeight * aspect;
            planes[0] = Planes.Create(right, position - right * halfWidth);
            planes[1] = Planes.Create(-right, position + right * halfWidth);
            planes[2] = Planes.Create(up, position - up * halfHeight);
            planes[3] = Planes.Create(-up, position + up * halfHeight);
        }
        else
        {
            var tan = TanHalf;
            var tanX = tan * aspect;
            planes[0] = Planes.Create(right + forward * tanX, position);
            planes[1] = Planes.Create(-right + forward * tanX, position);
            planes[2] = Planes.Create(up + forward * tan, position);
            planes[3] = Planes.Create(-up + forward * tan, position);
        }
        planes[4] = Planes.Create(forward, position + forward * _near);
        planes[5] = Planes.Create(-forward, position + forward * _far);
    }

    // ---- registration ----

    protected override void Awake()
    {
        _registered = true;
        RenderWorld.Of(Engine).Add(this);
    }

    protected override void OnDestroy()
    {
        if (_registered)
            RenderWorld.Of(Engine).Remove(this);
        _registered = false;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _registered = false;
    }
}

/// <summary>Frustum helpers over <see cref="Camera.CalculateFrustumPlanes(Plane[])"/>.</summary>
public static class GeometryUtility
{
    /// <summary>Left, right, bottom, top, near and far, normals inward.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var planes = new Plane[6];
        camera.CalculateFrustumPlanes(planes);
        return planes;
    }

    public static void CalculateFrustumPlanes(Camera camera, Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.CalculateFrustumPlanes(planes);
    }

    /// <summary>True unless the box lies wholly behind one of the planes.</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(planes);
        foreach (var plane in planes)
        {
            var n = plane.Normal;
            var e = bounds.extents;
            var radius = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (plane.GetDistanceToPoint(bounds.center) < -radius)
                return false;
        }
        return true;
    }
}
