/*
 * Runs one scene that mixes a camera, colliders, renderers, particles, an animator and looping
 * audio, and checks that its frames allocate no managed memory on the test thread once warmed up.
 * Each frame steps the host, then walks cameras, renderers and particle systems as a draw pass
 * would. The counters kept by the walk and by the Picker component prove afterwards that the
 * measured frames did real work and were not idle.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Xunit;
using PhysicsApi = Dwellara.Engine.Physics.Physics;

namespace Dwellara.Engine.Tests.Rendering;

public class WorldSteadyFrameTests
{
    private sealed class Picker : Behaviour, IAnimationEventListener
    {
        public int Hits;
        public int Events;

        protected override void Update()
        {
            var camera = Camera.main!;
            var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));
            if (PhysicsApi.Raycast(ray, out _))
                Hits++;
        }

        public void OnAnimationEvent(AnimationEvent animationEvent) => Events++;
    }

    [Fact]
    public void SteadyFrame_WithCamerasPhysicsParticlesAnimatorsAndAudio_AllocatesNothing()
    {
        using var t = new TestEngine();
        var cameraObject = new GameObject("camera") { tag = Tags.MainCamera };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("box" + i);
            // Box x runs from -25 to 24, so box 25 sits at the origin, level with the camera at z
            // = -10, and the pick ray has something to hit.
            go.transform.position = new Vector3(i - 25f, 0f, 0f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(Vector3.One);
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard"));
        }
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.emission.rateOverTime = 30f;
        fx.main.startLifetime = 1f;
        var clip = new AnimationClip("Idle", 0.5f, isLooping: true);
        clip.AddEvent(new AnimationEvent(0.25f, "Step"));
        var animator = cameraObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("body", clip);
        var picker = cameraObject.AddComponent<Picker>();
        var music = cameraObject.AddComponent<AudioSource>();
        music.clip = AudioClip.Create("theme", 3f);
        music.loop = true;
        music.Play();
        var world = RenderWorld.Of(t.Engine);
        // Made once outside Frame, because an array created per frame would itself count as an
        // allocation. At 30 particles a second living 1 second, about 30 are alive, which fits in
        // 64.
        var buffer = new Particle[64];
        var drawn = 0;
        void Frame()
        {
            t.Host.Step();
            // What the window's draw walk reads.
            var cameras = world.DrawOrder();
            for (var c = 0; c < cameras.Count; c++)
            {
                for (var r = 0; r < world.Renderers.Count; r++)
                {
                    var renderer = world.Renderers[r];
                    if (renderer.isVisible && renderer.GetSharedMaterial(0) is { } material)
                        drawn += material.color.a > 0f ? 1 : 0;
                }
                for (var p = 0; p < world.ParticleSystems.Count; p++)
                    drawn += world.ParticleSystems[p].GetParticles(buffer);
            }
        }
        // Warm up first, so JIT work and growing buffers fall outside the measurement. At 1/60 s a
        // frame this is 2 seconds, longer than a particle's life, so the live count has levelled
        // off.
        for (var i = 0; i < 120; i++)
            Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The boxes add at most 50 per frame, or 12,000 over 240 frames, so going above that needs
        // particles to be read too.
        Assert.True(drawn > 240 * 50);
        Assert.Equal(240, picker.Hits);
        // 240 frames at 1/60 s are 4 seconds, or eight loops of the 0.5 s clip with one event
        // each.
        Assert.Equal(8, picker.Events);
        Assert.True(music.isPlaying);
    }
}
