/*
 * Turns one frame's draw calls into a list of Call records instead of pixels. The scene walk and
 * the UI walk both write to it, through the two target interfaces, and each method appends one
 * record, so the list order is the draw order. DrawnFrames.BareLoop later steps through that list,
 * picks a raylib call by Kind and reads the members that kind filled. Nothing clears the list, so
 * a second frame needs a new recorder.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.FrameRuns;

/// <summary>What the game's draw walks hand their targets in one frame, kept as plain calls for a bare loop to draw again.</summary>
public sealed class DrawRecorder : IDrawTarget, IUiDrawTarget
{
    public enum Kind
    {
        BeginView, EndView, BeginBlended, EndBlended, Primitive, Sprite, Line, Particle, WireBox, WorldText,
        Clip, PushRotation, PopRotation, Image, Triangle, Text,
    }

    /// <summary>One call; only the members its kind uses are set.</summary>
    public sealed record Call(Kind Kind)
    {
        public CameraView View { get; init; }
        public MeshShape Shape { get; init; }
        /// <summary>
        /// Left unset it is the all-zero matrix, not the identity, so read it only for kinds that
        /// fill it.
        /// </summary>
        public Matrix4x4 Model { get; init; }
        /// <summary>
        /// The meaning goes by kind: a primitive's size, a line's start, a particle's or text's
        /// position, a box's or world text's centre, a rotation's pivot. Points on the screen are
        /// stored with Z at 0.
        /// </summary>
        public Vector3 A { get; init; }
        public Vector3 B { get; init; }
        public Color Color { get; init; }
        /// <summary>
        /// Also shared between kinds: line width, particle size, world text height in pixels,
        /// rotation in degrees clockwise, or font size.
        /// </summary>
        public float Number { get; init; }
        public bool Flag { get; init; }
        public Rect Rect { get; init; }
        public Rect Uv { get; init; }
        public Texture? Texture { get; init; }
        public Sprite? Sprite { get; init; }
        public UiVertex V0 { get; init; }
        public UiVertex V1 { get; init; }
        public UiVertex V2 { get; init; }
        public string Text { get; init; } = "";
        public Vector2[] Glyphs { get; init; } = System.Array.Empty<Vector2>();
    }

    /// <summary>
    /// BareLoop builds arrays matched to this list by index, so it must not change once a loop has
    /// been made from it.
    /// </summary>
    public List<Call> Calls { get; } = new();

    public void BeginView(in CameraView view) => Calls.Add(new Call(Kind.BeginView) { View = view });

    public void EndView() => Calls.Add(new Call(Kind.EndView));

    public void BeginBlended() => Calls.Add(new Call(Kind.BeginBlended));

    public void EndBlended() => Calls.Add(new Call(Kind.EndBlended));

    public void DrawPrimitive(MeshShape shape, in Matrix4x4 model, Vector3 size, Color color) =>
        Calls.Add(new Call(Kind.Primitive) { Shape = shape, Model = model, A = size, Color = color });

    public void DrawSprite(Sprite sprite, in Matrix4x4 model, Color color, bool flipX, bool flipY) =>
        Calls.Add(new Call(Kind.Sprite) { Sprite = sprite, Model = model, Color = color });

    public void DrawLine(Vector3 start, Vector3 end, Color color, float width) =>
        Calls.Add(new Call(Kind.Line) { A = start, B = end, Color = color, Number = width });

    public void DrawParticle(Vector3 position, float size, Color color) =>
        Calls.Add(new Call(Kind.Particle) { A = position, Number = size, Color = color });

    public void DrawWireBox(Vector3 centre, Quaternion rotation, Vector3 size, Color color) =>
        Calls.Add(new Call(Kind.WireBox) { A = centre, B = size, Model = Matrix4x4.CreateFromQuaternion(rotation), Color = color });

    public void DrawWorldText(WorldText text, Vector2 centre, float pixelHeight)
    {
        var runs = new System.Text.StringBuilder();
        // Joins the text of the runs in order and passes over sprite runs, which leave no gap in
        // the result.
        foreach (var run in text.Runs)
            if (!run.IsSprite)
                runs.Append(run.Text);
        Calls.Add(new Call(Kind.WorldText) { Text = runs.ToString(), A = new Vector3(centre, 0f), Number = pixelHeight, Color = text.color });
    }

    public void SetClip(bool clipped, Rect area) => Calls.Add(new Call(Kind.Clip) { Flag = clipped, Rect = area });

    public void PushRotation(Vector2 pivot, float degreesClockwise) =>
        Calls.Add(new Call(Kind.PushRotation) { A = new Vector3(pivot, 0f), Number = degreesClockwise });

    public void PopRotation() => Calls.Add(new Call(Kind.PopRotation));

    public void DrawImage(Texture? texture, Rect destination, Rect uv, Color color) =>
        Calls.Add(new Call(Kind.Image) { Texture = texture, Rect = destination, Uv = uv, Color = color });

    public void DrawTriangle(in UiVertex a, in UiVertex b, in UiVertex c, Texture? texture) =>
        Calls.Add(new Call(Kind.Triangle) { V0 = a, V1 = b, V2 = c, Texture = texture });

    /// <summary>Kept with each glyph's place, as the game's target lays them out at the metric's advances.</summary>
    public void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold, ITextMetric metric)
    {
        var glyphs = new Vector2[text.Length];
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            glyphs[i] = new Vector2(x, position.Y);
            // Advances the pen after placing the glyph: from x 10 with widths 6 and 8, the glyphs
            // stand at 10 and 16. Spaces get an entry too, which keeps Glyphs the same length as
            // the text.
            x += metric.CharacterWidth(text[i], fontSize);
        }
        Calls.Add(new Call(Kind.Text) { Text = text, A = new Vector3(position, 0f), Number = fontSize, Color = color, Flag = bold, Glyphs = glyphs });
    }
}
