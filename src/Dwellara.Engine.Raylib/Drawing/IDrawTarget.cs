using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// Where the draw walk sends what it finds: raylib in the window, a recorder in tests. Positions, rotations and
/// models are already in raylib's axes; models are System.Numerics row-vector transforms.
/// </summary>
public interface IDrawTarget
{
    /// <summary>A camera's pass starts: clear as it says, then set its projection and view.</summary>
    void BeginView(in CameraView view);

    void EndView();

    /// <summary>Blended drawing (alpha over what is there, depth not written) until <see cref="EndBlended"/>.</summary>
    void BeginBlended();

    void EndBlended();

    /// <summary>A primitive of the given local size, centred on the model's origin.</summary>
    void DrawPrimitive(MeshShape shape, in Matrix4x4 model, Vector3 size, Color color);

    /// <summary>A sprite as an upright quad in the model's XY plane, its pivot at the origin, in world units.</summary>
    void DrawSprite(Sprite sprite, in Matrix4x4 model, Color color, bool flipX, bool flipY);

    void DrawLine(Vector3 start, Vector3 end, Color color, float width);

    void DrawParticle(Vector3 position, float size, Color color);

    void DrawWireBox(Vector3 centre, Quaternion rotation, Vector3 size, Color color);

    /// <summary>World text over the 3D picture, centred on a raylib screen point, lines pixelHeight tall.</summary>
    void DrawWorldText(WorldText text, Vector2 centre, float pixelHeight);
}

/// <summary>One camera's pass, converted: pose in raylib's axes, projection, the pixels it covers and how it clears.</summary>
public readonly record struct CameraView(
    Vector3 Position,
    Vector3 Target,
    Vector3 Up,
    bool Orthographic,
    float FieldOfView,
    float OrthographicSize,
    float Near,
    float Far,
    float Aspect,
    Rect PixelRect,
    CameraClearFlags ClearFlags,
    Color Background,
    RenderTexture? TargetTexture)
{
    /// <summary>What raylib's camera takes as fovy: the field of view, or the full height when orthographic.</summary>
    public float FovY => Orthographic ? 2f * OrthographicSize : FieldOfView;
}
