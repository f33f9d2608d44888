/*
 * Opens one window, records a single frame of the house's draw calls, then times blocks of frames
 * drawn through the engine's targets against blocks that replay the recording. Run holds the whole
 * sequence: its local functions draw a frame for either side and leave the moment before
 * EndDrawing in the shared variable issued, which the timing loop reads right after the call.
 * BareLoop prepares matrices, textures and a font when it is built and replays the calls in Draw.
 * The window must be open before textures and fonts are loaded and stay open until they are
 * released.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Dwellara.Engine.Mathematics.Color;
using EngineTexture2D = Dwellara.Engine.Rendering.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture2D = Raylib_cs.Texture2D;

namespace Dwellara.FrameRuns;

/// <summary>
/// The drawn frame in a window: the game's own backend (its scene and UI draw walks into its raylib targets) drawing
/// the played house, next to a bare raylib loop drawing the same primitives, recorded from one of the game's frames,
/// with raylib's own calls. Rounds alternate the two; each frame is timed from BeginDrawing to the end of
/// EndDrawing (the swap included), the engine's step outside the timing on both sides.
/// </summary>
public static class DrawnFrames
{
    /// <summary>Mean milliseconds per frame, whole (swap included) and up to EndDrawing (what the CPU issues), and their medians.</summary>
    public sealed record Side(double Frame, double FrameMedian, double Issue, double IssueMedian);

    /// <summary>
    /// Calls is the length of the one recorded frame. The allocation figure is in bytes, measured
    /// on the drawing thread for the backend only.
    /// </summary>
    public sealed record Figures(Side Backend, Side Bare, int Calls, long BackendAllocatedPerFrame)
    {
        /// <summary>
        /// Taken from the means, not the medians; above 1 the backend is the slower side.
        /// </summary>
        public double FrameRatio => Backend.Frame / Bare.Frame;

        /// <summary>
        /// Shows a difference that the swap hides in FrameRatio: with 2 ms against 1 ms issued and
        /// a 3 ms swap on both sides, FrameRatio is 5 / 4 = 1.25 while this is 2.
        /// </summary>
        public double IssueRatio => Backend.Issue / Bare.Issue;
    }

    /// <summary>
    /// Needs at least one round and one frame per round, since Average throws on an empty list. A
    /// null shots skips the pictures.
    /// </summary>
    public static Figures Run(string data, int width, int height, int rounds, int framesPerRound, string? shots, TextWriter output)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the multisampling hint when it creates the window, so it has to be set
        // before InitWindow.
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(width, height, "Dwellara drawn-frame benchmark");
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened.");
        // Zero removes raylib's frame cap; with a cap, EndDrawing would wait and the whole-frame
        // times would measure that wait.
        SetTargetFPS(0);
        try
        {
            // The screen size is set before the house starts, so the engine lays out its first
            // frame for this window's size.
            using var house = PlayedHouse.Open(data, headless: false, beforeStart: c => ScreenState.Of(c.Engine).SetSize(width, height));
            var engine = house.Composition.Engine;
            using var textures = new TextureCache();
            using var font = UiFont.Load();
            using var target = new RaylibDrawTarget(textures, font);
            using var uiTarget = new RaylibUiTarget(textures, target);
            var walk = new SceneDrawWalk();
            var ui = new UiDrawWalk();

            var recorder = new DrawRecorder();
            // Scene first, then UI, the same order as in BackendThen. BareLoop relies on it,
            // because it switches to its UI state at the first UI call and stays there until the
            // end of the frame.
            walk.Draw(engine, recorder);
            ui.Draw(engine, recorder);
            // Shares the backend's texture cache and font file, so both sides draw with the same
            // images. Being declared after the cache, it is disposed before it.
            using var bare = new BareLoop(recorder.Calls, textures, uiTarget.FontPath);
            output.WriteLine($"// one frame: {recorder.Calls.Count} calls ({string.Join(", ", recorder.Calls.GroupBy(c => c.Kind).Select(g => $"{g.Key} {g.Count()}"))}), {house.PlacedFurniture} pieces of furniture, {PlayedHouse.Walkers} walkers");

            // Written by whichever side draws, just before its EndDrawing, and overwritten on
            // every frame; the loop must read it before the next draw.
            long issued = 0;

            void Backend() => BackendThen(null);

            void BackendThen(Action? beforeSwap)
            {
                BeginDrawing();
                ClearBackground(RColor.Black);
                walk.Draw(engine, target);
                uiTarget.Begin();
                ui.Draw(engine, uiTarget);
                uiTarget.End();
                // Marked before beforeSwap runs, so work done there is not counted as issuing.
                issued = Stopwatch.GetTimestamp();
                beforeSwap?.Invoke();
                EndDrawing();
                // Runs after the swap but before the function returns, so its cost is part of the
                // backend's whole-frame time and not of its issue time.
                target.ReleaseUnusedRenderTargets();
            }

            void Bare() => BareThen(bare, null);

            void BareThen(BareLoop loop, Action? beforeSwap)
            {
                BeginDrawing();
                ClearBackground(RColor.Black);
                loop.Draw();
                issued = Stopwatch.GetTimestamp();
                beforeSwap?.Invoke();
                EndDrawing();
            }

            var backendTimes = new List<double>();
            var bareTimes = new List<double>();
            var backendIssue = new List<double>();
            var bareIssue = new List<double>();
            long allocated = 0;
            // Runs one round more than asked: with 10 rounds of 60 frames each side draws 660
            // frames, of which 600 are counted.
            for (var round = 0; round <= rounds; round++)
            {
                // Round 0 warms both sides up and is not counted.
                var counted = round > 0;
                // Side 0 is the backend and side 1 the bare loop. Each draws its block of frames
                // in every round, so a slow drift in the machine's speed falls on both.
                for (var side = 0; side < 2; side++)
                {
                    for (var f = 0; f < framesPerRound; f++)
                    {
                        // The house moves on during the bare side's turns as well, although that
                        // side replays the same recorded calls each time. Both sides therefore
                        // draw after the same kind of engine work, and none of it is timed.
                        house.Step(1f / 60f);
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        var start = Stopwatch.GetTimestamp();
                        if (side == 0)
                            Backend();
                        else
                            Bare();
                        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                        // Counted from the same start as ms: with issued 2 ms after the start and
                        // the return at 6 ms, the issue time is 2 and the frame time 6.
                        var issue = Stopwatch.GetElapsedTime(start, issued).TotalMilliseconds;
                        if (!counted)
                            continue;
                        if (side == 0)
                        {
                            backendTimes.Add(ms);
                            backendIssue.Add(issue);
                            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                        }
                        else
                        {
                            bareTimes.Add(ms);
                            bareIssue.Add(issue);
                        }
                    }
                }
            }
            if (shots is not null)
            {
                // Both pictures of one frame: the backend's, then the bare loop's of that frame's calls.
                Directory.CreateDirectory(shots);
                // One step, then no more until both pictures are taken, so the recording and the
                // backend's live draw show the same moment.
                house.Step(1f / 60f);
                var now = new DrawRecorder();
                walk.Draw(engine, now);
                ui.Draw(engine, now);
                // A new loop is needed because matrices and textures are worked out in the
                // constructor, and the measured loop still holds the older frame.
                using var bareNow = new BareLoop(now.Calls, textures, uiTarget.FontPath);
                BackendThen(() => Shot(Path.Combine(shots, "backend.png")));
                BareThen(bareNow, () => Shot(Path.Combine(shots, "bare.png")));
            }
            return new Figures(
                new Side(backendTimes.Average(), Median(backendTimes), backendIssue.Average(), Median(backendIssue)),
                new Side(bareTimes.Average(), Median(bareTimes), bareIssue.Average(), Median(bareIssue)),
                recorder.Calls.Count, allocated / Math.Max(1, backendTimes.Count));
        }
        finally
        {
            // The using declarations inside the try block are disposed before this runs, so
            // textures and fonts are released while the graphics context still exists.
            CloseWindow();
        }
    }

    /// <summary>Writes what is drawn so far (the batch flushed), before the frame's swap.</summary>
    private static void Shot(string path)
    {
        // Raylib queues shapes and sends them in batches; without this flush the picture would
        // lack whatever is still queued.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ExportImage(image, path);
        // The image's pixels are native memory that the garbage collector does not free.
        UnloadImage(image);
    }

    /// <summary>
    /// Takes the upper of the two middle values for an even count, so 1, 2, 3, 4 gives 3, and
    /// returns 0 for an empty list.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    /// <summary>The recorded calls drawn with raylib's own functions, their textures and matrices made ready once.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly List<DrawRecorder.Call> _calls;
        private readonly Matrix4x4[] _models;
        private readonly RTexture2D?[] _textures;
        private readonly Font _font;

        public BareLoop(List<DrawRecorder.Call> calls, TextureCache cache, string? fontPath)
        {
            _calls = calls;
            // System.Numerics keeps a translation in the fourth row and the matrix handed to
            // MultMatrixf has it in the fourth column: a move by (2, 3, 4) goes from M41, M42, M43
            // to M14, M24, M34. One entry is made per call to keep the indexes matched, though
            // only primitives read theirs.
            _models = calls.Select(c => Matrix4x4.Transpose(c.Model)).ToArray();
            // Null where a call has no texture or one that is not a Texture2D; an image call then
            // becomes a plain rectangle.
            _textures = calls.Select(c => c.Texture is EngineTexture2D t ? cache.Get(t) : (RTexture2D?)null).ToArray();
            _font = fontPath is null ? GetFontDefault() : LoadFontEx(fontPath, UiFont.AtlasSize, null, 0);
        }

        public void Draw()
        {
            // Turns true at the first UI call and is not reset within the frame, so a scene call
            // recorded after UI calls would be drawn without depth testing.
            var inUi = false;
            for (var i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                switch (call.Kind)
                {
                    case DrawRecorder.Kind.BeginView:
                        View(call.View);
                        break;
                    case DrawRecorder.Kind.EndView:
                        EndMode3D();
                        break;
                    case DrawRecorder.Kind.BeginBlended:
                        // Sends the solid shapes queued so far while depth writing is still on.
                        // Blended shapes then test against that depth without writing their own,
                        // so they do not hide one another.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableDepthMask();
                        BeginBlendMode(BlendMode.Alpha);
                        break;
                    case DrawRecorder.Kind.EndBlended:
                        EndBlendMode();
                        // Flushes before depth writing returns, or blended shapes still in the
                        // queue would be drawn with it on.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableDepthMask();
                        break;
                    case DrawRecorder.Kind.Primitive:
                        Primitive(call.Shape, _models[i], call.A, RaylibDrawTarget.ToRaylib(call.Color));
                        break;
                    case DrawRecorder.Kind.Line:
                        DrawLine3D(call.A, call.B, RaylibDrawTarget.ToRaylib(call.Color));
                        break;
                    case DrawRecorder.Kind.Particle:
                        DrawCube(call.A, call.Number, call.Number, call.Number, RaylibDrawTarget.ToRaylib(call.Color));
                        break;
                    case DrawRecorder.Kind.WireBox:
                        Rlgl.PushMatrix();
                        Rlgl.Translatef(call.A.X, call.A.Y, call.A.Z);
                        DrawCubeWires(Vector3.Zero, call.B.X, call.B.Y, call.B.Z, RaylibDrawTarget.ToRaylib(call.Color));
                        Rlgl.PopMatrix();
                        break;
                    case DrawRecorder.Kind.WorldText:
                        DrawTextEx(_font, call.Text, new Vector2(call.A.X, call.A.Y), call.Number, 0f, RaylibDrawTarget.ToRaylib(call.Color));
                        break;
                    // Draws nothing, but needs its own case: in the default branch a sprite would
                    // switch on the UI state in the middle of the scene.
                    case DrawRecorder.Kind.Sprite:
                        break;
                    default:
                        if (!inUi)
                        {
                            inUi = true;
                            // The last scene shapes must leave the queue before depth testing and
                            // culling go off, since queued shapes are drawn with the state in
                            // force at the flush.
                            Rlgl.DrawRenderBatchActive();
                            Rlgl.DisableDepthTest();
                            Rlgl.DisableBackfaceCulling();
                            BeginBlendMode(BlendMode.Alpha);
                        }
                        Ui(call, _textures[i]);
                        break;
                }
            }
            if (inUi)
            {
                EndBlendMode();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthTest();
            }
        }

        private static void View(in CameraView view)
        {
            var c = view.Background;
            ClearBackground(RaylibDrawTarget.ToRaylib(new EngineColor(c.r, c.g, c.b)));
            // Sets the camera's view matrix and turns on depth testing. Its projection uses the
            // window's aspect and raylib's own clip distances, so the lines below replace it.
            BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FovY,
                view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective));
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            // OrthographicSize is half the visible height: 5 at an aspect of 1.6 shows 8 to each
            // side and 5 up and down. The perspective branch turns degrees into radians, 60
            // becoming about 1.047.
            Rlgl.MultMatrixf(view.Orthographic
                ? Raymath.MatrixOrtho(-view.OrthographicSize * view.Aspect, view.OrthographicSize * view.Aspect,
                    -view.OrthographicSize, view.OrthographicSize, view.Near, view.Far)
                : Raymath.MatrixPerspective(view.FieldOfView * MathF.PI / 180f, view.Aspect, view.Near, view.Far));
            // Back to the model-view stack, or the transforms of the following primitives would
            // alter the projection.
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }

        /// <summary>
        /// Expects a model already transposed. Size is applied inside the model's transform, and
        /// the push and pop keep both from reaching the next call.
        /// </summary>
        private static void Primitive(MeshShape shape, Matrix4x4 model, Vector3 size, RColor c)
        {
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(model);
            switch (shape)
            {
                case MeshShape.Sphere:
                    Rlgl.Scalef(size.X, size.Y, size.Z);
                    DrawSphereEx(Vector3.Zero, 0.5f, 16, 24, c);
                    break;
                case MeshShape.Cylinder:
                case MeshShape.Disc:
                    // A cylinder one unit high and one across, centred on the origin, is stretched
                    // to size; a disc takes the same path, with size.Y as its thickness.
                    Rlgl.Scalef(size.X, size.Y, size.Z);
                    DrawCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f, 1f, 24, c);
                    break;
                case MeshShape.Capsule:
                    var radius = MathF.Max(size.X, size.Z) / 2f;
                    // Distance from the middle to each cap's centre: size (1, 3, 1) gives radius
                    // 0.5 and half 1, so the ends reach 1.5. A height below the diameter gives 0,
                    // and the two centres meet.
                    var half = MathF.Max(0f, size.Y / 2f - radius);
                    // Narrows the thinner side only: size (1, 3, 0.5) scales Z by 0.5. Y stays at
                    // 1 because the height is already in half.
                    Rlgl.Scalef(size.X / (2f * radius), 1f, size.Z / (2f * radius));
                    DrawCapsule(new Vector3(0f, -half, 0f), new Vector3(0f, half, 0f), radius, 24, 8, c);
                    break;
                case MeshShape.Quad:
                    Rlgl.Scalef(size.X, size.Y, 1f);
                    Vector3 a = new(-0.5f, -0.5f, 0f), b = new(0.5f, -0.5f, 0f), d = new(0.5f, 0.5f, 0f), e = new(-0.5f, 0.5f, 0f);
                    DrawTriangle3D(a, b, d, c);
                    DrawTriangle3D(a, d, e, c);
                    // The same two triangles with reversed winding, so that back-face culling
                    // leaves the quad visible from behind too.
                    DrawTriangle3D(a, d, b, c);
                    DrawTriangle3D(a, e, d, c);
                    break;
                default:
                    DrawCube(Vector3.Zero, size.X, size.Y, size.Z, c);
                    break;
            }
            Rlgl.PopMatrix();
        }

        private void Ui(DrawRecorder.Call call, RTexture2D? texture)
        {
            switch (call.Kind)
            {
                case DrawRecorder.Kind.Clip:
                    // A new clip replaces the last one instead of nesting in it, and an unclipped
                    // call only ends it.
                    EndScissorMode();
                    if (call.Flag)
                        BeginScissorMode((int)call.Rect.x, (int)call.Rect.y, (int)MathF.Ceiling(call.Rect.width), (int)MathF.Ceiling(call.Rect.height));
                    break;
                case DrawRecorder.Kind.PushRotation:
                    Rlgl.PushMatrix();
                    // Moves the pivot to the origin, turns, and moves it back. With Y pointing
                    // down the screen, a positive angle turns clockwise. The matrix stays on the
                    // stack until the matching PopRotation.
                    Rlgl.Translatef(call.A.X, call.A.Y, 0f);
                    Rlgl.Rotatef(call.Number, 0f, 0f, 1f);
                    Rlgl.Translatef(-call.A.X, -call.A.Y, 0f);
                    break;
                case DrawRecorder.Kind.PopRotation:
                    Rlgl.PopMatrix();
                    break;
                case DrawRecorder.Kind.Image:
                    var dest = new Rectangle(call.Rect.x, call.Rect.y, call.Rect.width, call.Rect.height);
                    if (texture is { } t)
                        DrawTexturePro(t, new Rectangle(call.Uv.x * t.Width, (1f - call.Uv.yMax) * t.Height, call.Uv.width * t.Width, call.Uv.height * t.Height),
                            dest, Vector2.Zero, 0f, RaylibDrawTarget.ToRaylib(call.Color));
                    else
                        DrawRectangleRec(dest, RaylibDrawTarget.ToRaylib(call.Color));
                    break;
                case DrawRecorder.Kind.Triangle:
                    DrawTriangle(call.V0.Position, call.V1.Position, call.V2.Position, RaylibDrawTarget.ToRaylib(call.V0.Color));
                    break;
                case DrawRecorder.Kind.Text:
                    var tint = RaylibDrawTarget.ToRaylib(call.Color);
                    for (var g = 0; g < call.Text.Length; g++)
                    {
                        // Nothing to draw for a space; the glyphs after it already stand past its
                        // width.
                        if (call.Text[g] == ' ')
                            continue;
                        DrawTextCodepoint(_font, call.Text[g], call.Glyphs[g], call.Number, tint);
                        if (call.Flag)
                            DrawTextCodepoint(_font, call.Text[g], call.Glyphs[g] + new Vector2(MathF.Max(1f, call.Number / 24f), 0f), call.Number, tint);
                    }
                    break;
            }
        }

        public void Dispose()
        {
            // The default font belongs to raylib and is left alone. Comparing texture ids covers
            // both a null path and a LoadFontEx that fell back to the default. The textures stay
            // with the cache, which disposes of them.
            if (_font.Texture.Id != GetFontDefault().Texture.Id)
                UnloadFont(_font);
        }
    }
}
