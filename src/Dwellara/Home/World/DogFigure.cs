/*
 * Builds a dog out of primitive meshes under a given point and animates it without a character
 * controller. DogFigure.Build creates the part hierarchy once, then attaches a DogMotion to the
 * dog's root and hands it the transforms it moves. From then on Update feeds each frame's time to
 * Advance, which switches between a pause and a short trot and poses the root, legs, tail and head
 * from one running clock. The point itself is not moved by this code: the trot is the root's local
 * X offset from it. The model is laid out along X, head at positive X and tail at negative, and
 * the facing logic relies on that.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Home.World;

/// <summary>
/// The dog of the no-ads purchase, built from primitives under its house point: a long body on four legs, a head
/// with floppy ears and a snout, and a tail. It has no character controller: showing the point shows the dog.
/// </summary>
public static class DogFigure
{
    public static readonly Color Coat = new(0.78f, 0.55f, 0.3f);
    public static readonly Color Patch = new(0.96f, 0.92f, 0.84f);
    public static readonly Color Ears = new(0.45f, 0.28f, 0.16f);
    public static readonly Color Nose = new(0.12f, 0.1f, 0.1f);

    public static DogMotion Build(Transform point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var dog = TemplateRegistry.CreatePart(point, "Dog");
        dog.layer = LayerMask.NameToLayer("Characters");
        var body = TemplateRegistry.CreatePart(dog.transform, "Body");
        body.transform.localPosition = new Vector3(0f, 0.42f, 0f);
        // The quarter turn about Z lays the upright capsule along X, the dog's length.
        body.transform.localRotation = Quat.Euler(0f, 0f, 90f);
        // The type name is written in full because the helper method Mesh below hides it in
        // expressions.
        Mesh(body, Dwellara.Engine.Rendering.Mesh.Capsule(0.34f, 0.75f, "DogBody"), Coat);
        var chest = TemplateRegistry.CreatePart(dog.transform, "Chest");
        chest.transform.localPosition = new Vector3(0.22f, 0.4f, -0.1f);
        Mesh(chest, Dwellara.Engine.Rendering.Mesh.Sphere(0.24f, "DogChest"), Patch);

        var head = TemplateRegistry.CreatePart(dog.transform, "Head");
        head.transform.localPosition = new Vector3(0.42f, 0.68f, 0f);
        Mesh(head, Dwellara.Engine.Rendering.Mesh.Sphere(0.3f, "DogHead"), Coat);
        var snout = TemplateRegistry.CreatePart(head.transform, "Snout");
        snout.transform.localPosition = new Vector3(0.15f, -0.04f, 0f);
        Mesh(snout, Dwellara.Engine.Rendering.Mesh.Box(new Vector3(0.16f, 0.12f, 0.14f), "DogSnout"), Patch);
        var nose = TemplateRegistry.CreatePart(snout.transform, "Nose");
        nose.transform.localPosition = new Vector3(0.08f, 0.03f, 0f);
        Mesh(nose, Dwellara.Engine.Rendering.Mesh.Sphere(0.06f, "DogNose"), Nose);
        foreach (var (name, z) in new[] { ("EarLeft", -0.13f), ("EarRight", 0.13f) })
        {
            // Ears hang from the head, as the snout does, so they follow its tilt without being
            // animated.
            var ear = TemplateRegistry.CreatePart(head.transform, name);
            ear.transform.localPosition = new Vector3(-0.02f, 0.02f, z);
            Mesh(ear, Dwellara.Engine.Rendering.Mesh.Box(new Vector3(0.1f, 0.2f, 0.04f), "DogEar"), Ears);
        }
        foreach (var (name, x, z) in new[] { ("LegFL", 0.24f, -0.1f), ("LegFR", 0.24f, 0.1f), ("LegBL", -0.24f, -0.1f), ("LegBR", -0.24f, 0.1f) })
        {
            // The hip is an empty pivot at the top of the leg: the cylinder's centre sits 0.17
            // below it, half its 0.34 length, so the foot reaches height 0 and turning the hip
            // swings the leg from its top.
            var hip = TemplateRegistry.CreatePart(dog.transform, name);
            hip.transform.localPosition = new Vector3(x, 0.34f, z);
            var leg = TemplateRegistry.CreatePart(hip.transform, "Leg");
            leg.transform.localPosition = new Vector3(0f, -0.17f, 0f);
            Mesh(leg, Dwellara.Engine.Rendering.Mesh.Cylinder(0.08f, 0.34f, "DogLeg"), Coat);
        }
        // Also an empty pivot: the tip is offset and tilted so that its lower end lies close to
        // the pivot, and the wag turns about the tail's root.
        var tail = TemplateRegistry.CreatePart(dog.transform, "Tail");
        tail.transform.localPosition = new Vector3(-0.4f, 0.52f, 0f);
        var tailTip = TemplateRegistry.CreatePart(tail.transform, "Tip");
        tailTip.transform.localPosition = new Vector3(-0.06f, 0.12f, 0f);
        tailTip.transform.localRotation = Quat.Euler(0f, 0f, 30f);
        Mesh(tailTip, Dwellara.Engine.Rendering.Mesh.Cylinder(0.06f, 0.26f, "DogTail"), Coat);

        var motion = dog.AddComponent<DogMotion>();
        motion._dog = dog.transform;
        motion._tail = tail.transform;
        motion._head = head.transform;
        // Order matters: Advance pairs the legs by index. The names must match those given to the
        // hips above.
        motion._legs = new[]
        {
            dog.transform.Find("LegFL")!, dog.transform.Find("LegFR")!, dog.transform.Find("LegBL")!, dog.transform.Find("LegBR")!,
        };
        return motion;
    }

    private static void Mesh(GameObject go, Mesh mesh, Color colour)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Each part gets its own material, so recolouring one leaves the others alone.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = mesh.name, color = colour };
    }
}

/// <summary>
/// The dog's own life at its point: it sits wagging its tail and tilting its head, then trots a few steps to one side
/// and back with its legs swinging, turning to face the way it goes.
/// </summary>
public sealed class DogMotion : Behaviour
{
    /// <summary>
    /// The pause applies at both ends of the trot; with a one-second trot (0.9 at 0.9 per second) a
    /// full round takes about ten seconds.
    /// </summary>
    public const float IdleSeconds = 4f;
    public const float TrotDistance = 0.9f;
    public const float TrotSpeed = 0.9f;
    public const float WagsPerSecond = 2.5f;

    public Transform? _dog;
    public Transform? _tail;
    public Transform? _head;
    public Transform?[] _legs = Array.Empty<Transform?>();

    private float _time;
    private float _idle;
    private float _x;
    /// <summary>
    /// Holds either 0 or TrotDistance; starting at 0 makes the first trot go outwards.
    /// </summary>
    private float _target;

    /// <summary>Trotting now (else sitting at its spot).</summary>
    public bool IsWalking { get; private set; }

    /// <summary>Its offset from the point along the street, in metres.</summary>
    public float Offset => _x;

    protected override void Update() => Advance(Dwellara.Engine.Time.Time.deltaTime);

    public void Advance(float deltaTime)
    {
        _time += deltaTime;
        if (!IsWalking)
        {
            _idle += deltaTime;
            if (_idle >= IdleSeconds)
            {
                _idle = 0f;
                _target = _target == 0f ? TrotDistance : 0f;
                IsWalking = true;
            }
        }
        // Tested separately rather than as an else, so a trot begins in the same call that ends
        // the pause.
        if (IsWalking)
        {
            var step = TrotSpeed * deltaTime;
            var left = _target - _x;
            // The last step lands exactly on the target instead of overshooting, which the
            // equality test below needs. With 0.05 left and a step of 0.09, _x becomes _target.
            _x = MathF.Abs(left) <= step ? _target : _x + MathF.Sign(left) * step;
            if (_x == _target)
                IsWalking = false;
        }
        if (_dog is not null)
        {
            _dog.localPosition = new Vector3(_x, IsWalking ? 0.03f * MathF.Abs(MathF.Sin(_time * 9f)) : 0f, 0f);
            // Facing the way it trots; home again it faces the room.
            _dog.localRotation = Quat.Euler(0f, IsWalking && _target < _x ? 180f : 0f, 0f);
        }
        // The bounce above uses the same sine, so the body is highest when the legs are spread
        // widest; at rest both drop to zero.
        var swing = IsWalking ? 28f * MathF.Sin(_time * 9f) : 0f;
        for (var i = 0; i < _legs.Length; i++)
        {
            if (_legs[i] is { } leg)
                leg.localRotation = Quat.Euler(0f, 0f, i is 0 or 3 ? swing : -swing);
        }
        // The phase runs on through both states; only the width changes, 35 degrees at rest and 15
        // while trotting.
        if (_tail is not null)
            _tail.localRotation = Quat.Euler(MathF.Sin(_time * WagsPerSecond * MathF.Tau) * (IsWalking ? 15f : 35f), 0f, 0f);
        if (_head is not null)
            _head.localRotation = Quat.Euler(0f, 0f, IsWalking ? 0f : 8f * MathF.Sin(_time * 0.7f));
    }
}
