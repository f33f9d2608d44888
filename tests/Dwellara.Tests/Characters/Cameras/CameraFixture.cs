using System;
using System.Numerics;
using Dwellara.Characters.Cameras;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Characters.Cameras;

/// <summary>
/// A headless engine on an 800 × 600 screen with the game camera: the volume-bounded swipe camera pitched 45° down
/// (or as given) over the ground, its zoom and the controller. The camera is ticked by the test with the step's frame time.
/// </summary>
internal sealed class CameraFixture : IDisposable
{
    public const float Pitch = 45f;

    public CameraFixture(float distance = 10f, float pitch = Pitch)
    {
        Log = new Log(FixedCultureProvider.EnUs, new CaptureLogSink());
        Host = new HeadlessHost(Log);
        WorldFacilities.Of(Host.Engine).Screen.SetSize(800, 600);
        var go = new GameObject("GameCamera");
        Camera = go.AddComponent<Camera>();
        go.transform.rotation = Quat.Euler(pitch, 0f, 0f);
        go.transform.position = new Vector3(0f, distance * MathF.Sin(pitch * MathF.PI / 180f), -distance * MathF.Cos(pitch * MathF.PI / 180f));
        Bounded = go.AddComponent<CameraInsideVolume3d>();
        Bounded.Distance = distance;
        Zoom = go.AddComponent<CameraBounds3dZoom>();
        Controller = go.AddComponent<CameraController>();
        Controller._cameraBound = Bounded;
        Controller.Initialize();
    }

    public Log Log { get; }
    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public CameraInsideVolume3d Bounded { get; }
    public CameraBounds3dZoom Zoom { get; }
    public CameraController Controller { get; }
    public InputSystem Input => WorldFacilities.Of(Host.Engine).Input;
    public Vector3 Position => Camera.transform.position;

    /// <summary>The ground point under the screen centre.</summary>
    public Vector3 Looked => Bounded.GetProjectedViewportPoint(new Vector2(0.5f, 0.5f));

    /// <summary>One engine frame (gestures are raised in it), then the camera's tick with the same frame time.</summary>
    public void Step(float dt = HeadlessHost.DefaultStep, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(dt);
            Controller.Tick(dt);
        }
    }

    /// <summary>Presses, moves by <paramref name="by"/> over <paramref name="frames"/> frames, and keeps the finger down.</summary>
    public Vector2 Press(Vector2 from, Vector2 by, int frames = 10)
    {
        Input.PointerDown(InputSystem.MousePointerId, from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.PointerMove(InputSystem.MousePointerId, from + by * (i / (float)frames));
            Step();
        }
        return from + by;
    }

    public void Release(Vector2 at)
    {
        Input.PointerUp(InputSystem.MousePointerId, at);
        Step();
    }

    /// <summary>Four markers (left, right, down, up) at ±<paramref name="halfWidth"/> and ±<paramref name="halfDepth"/>.</summary>
    public static Transform?[] Markers(float halfWidth, float halfDepth, float centreZ = 0f)
    {
        var root = new GameObject("Bounds");
        Transform At(string name, Vector3 p)
        {
            var m = new GameObject(name);
            m.transform.SetParent(root.transform, worldPositionStays: false);
            m.transform.localPosition = p;
            return m.transform;
        }
        return new Transform?[]
        {
            At("Left", new Vector3(-halfWidth, 0f, centreZ)),
            At("Right", new Vector3(halfWidth, 0f, centreZ)),
            At("Down", new Vector3(0f, 0f, centreZ - halfDepth)),
            At("Up", new Vector3(0f, 0f, centreZ + halfDepth)),
        };
    }

    public void Dispose() => Host.Dispose();
}
