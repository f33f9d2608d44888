using System.Runtime.CompilerServices;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Input;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Hosting;

/// <summary>
/// The world facilities of one engine: screen, input and gestures, physics queries, render descriptors, animation
/// and audio. Made on first use and hooked into the frame: raw input at step 4 (input events), gestures at step 4
/// (gestures), animators, legacy animations, particles and audio at step 8 (animators).
/// </summary>
public sealed class WorldFacilities
{
    private static readonly ConditionalWeakTable<EngineLoop, WorldFacilities> s_byEngine = new();

    private WorldFacilities(EngineLoop engine)
    {
        Engine = engine;
        Screen = new ScreenState();
        Input = new InputSystem();
        Gestures = new GestureRecognizer(engine, Input, Screen);
        Physics = new PhysicsWorld();
        Render = new RenderWorld(engine, Screen);
        Audio = new AudioSystem(engine);

        engine.AddPhase(FramePhase.InputEvents, Input.ApplyPending);
        engine.AddPhase(FramePhase.InputEvents, Render.BeginFrame);
        engine.AddPhase(FramePhase.Gestures, Gestures.Process);
        engine.AddPhase(FramePhase.Animators, Render.AdvanceAnimation);
        engine.AddPhase(FramePhase.Animators, Audio.Advance);
    }

    /// <summary>The facilities of engine, made and hooked into its frame on first use.</summary>
    public static WorldFacilities Of(EngineLoop engine)
    {
        System.ArgumentNullException.ThrowIfNull(engine);
        return s_byEngine.GetValue(engine, static e => new WorldFacilities(e));
    }

    /// <summary>The facilities of the current engine.</summary>
    public static WorldFacilities Current => Of(EngineLoop.Current);

    public EngineLoop Engine { get; }
    public ScreenState Screen { get; }
    public InputSystem Input { get; }
    public GestureRecognizer Gestures { get; }
    public PhysicsWorld Physics { get; }
    public RenderWorld Render { get; }
    public AudioSystem Audio { get; }
}
