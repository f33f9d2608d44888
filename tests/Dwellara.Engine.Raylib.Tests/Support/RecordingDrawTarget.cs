/*
 * Records the calls of the scene draw walk as plain values, so tests can check what was drawn and
 * in which order without drawing anything. Each IDrawTarget method appends one DrawCall tagged
 * with its DrawKind, and tests read Calls and use Clear between frames. Begin and end calls are
 * recorded like the rest, so their nesting can be checked too.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Raylib.Tests.Support;

public enum DrawKind
{
    BeginView,
    EndView,
    BeginBlended,
    EndBlended,
    Primitive,
    Sprite,
    Line,
    Particle,
    WireBox,
    WorldText,
}

/// <summary>One call the walk made; fields not used by a kind are left at their defaults.</summary>
public readonly record struct DrawCall(
    DrawKind Kind,
    MeshShape Shape,
    Matrix4x4 Model,
    Vector3 A,
    Vector3 B,
    Vector3 Size,
    Quaternion Rotation,
    Color Color,
    float Number,
    CameraView View,
    object? Item);

/// <summary>Keeps the walk's calls in order; the list's storage is reused frame to frame.</summary>
public sealed class RecordingDrawTarget : IDrawTarget
{
    /// <summary>
    /// Up to 1024 calls fit before the list has to grow, and growing would show up as allocation in
    /// a measured frame.
    /// </summary>
    public List<DrawCall> Calls { get; } = new(1024);

    /// <summary>
    /// Drops the entries but keeps the capacity, so a list taken from Calls earlier is emptied as
    /// well.
    /// </summary>
    public void Clear() => Calls.Clear();

    public void BeginView(in CameraView view) => Calls.Add(new DrawCall { Kind = DrawKind.BeginView, View = view });
    public void EndView() => Calls.Add(new DrawCall { Kind = DrawKind.EndView });
    public void BeginBlended() => Calls.Add(new DrawCall { Kind = DrawKind.BeginBlended });
    public void EndBlended() => Calls.Add(new DrawCall { Kind = DrawKind.EndBlended });

    public void DrawPrimitive(MeshShape shape, in Matrix4x4 model, Vector3 size, Color color) =>
        Calls.Add(new DrawCall { Kind = DrawKind.Primitive, Shape = shape, Model = model, Size = size, Color = color });

    /// <summary>
    /// Keeps a reference to the sprite itself, so a test can compare identity; the two flip flags
    /// are not recorded.
    /// </summary>
    public void DrawSprite(Sprite sprite, in Matrix4x4 model, Color color, bool flipX, bool flipY) =>
        Calls.Add(new DrawCall { Kind = DrawKind.Sprite, Model = model, Color = color, Item = sprite });

    /// <summary>
    /// Number holds the width here, the size for a particle and the pixel height for world text.
    /// </summary>
    public void DrawLine(Vector3 start, Vector3 end, Color color, float width) =>
        Calls.Add(new DrawCall { Kind = DrawKind.Line, A = start, B = end, Color = color, Number = width });

    public void DrawParticle(Vector3 position, float size, Color color) =>
        Calls.Add(new DrawCall { Kind = DrawKind.Particle, A = position, Number = size, Color = color });

    public void DrawWireBox(Vector3 centre, Quaternion rotation, Vector3 size, Color color) =>
        Calls.Add(new DrawCall { Kind = DrawKind.WireBox, A = centre, Rotation = rotation, Size = size, Color = color });

    /// <summary>
    /// The centre is a 2D point stored in the 3D field A with Z = 0.
    /// </summary>
    public void DrawWorldText(WorldText text, Vector2 centre, float pixelHeight) =>
        Calls.Add(new DrawCall { Kind = DrawKind.WorldText, A = new Vector3(centre, 0f), Number = pixelHeight, Item = text });
}
