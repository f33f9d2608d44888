/*
 * Fills a root object handed over by the template registry with the components and parts of one
 * character. Register ties each view name to a builder; Build and BuildNPC both start with
 * BuildCommon, then add what differs between the player's character and a visitor. BuildCommon
 * makes the figure first, because the closed eyes, the shadow's target and the hand placeholders
 * hang on bones looked up by name, and it records the main components in CharacterViewData for
 * other code to reach. CharacterAnimatorData supplies the states and triggers, and its sound event
 * needs the clip that SoundPlayerOf puts on the player under the same id.
 */
using System;
using System.Numerics;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Views;

/// <summary>
/// The characters' scene objects, built from primitives: a walker, the animator with its pose and listener, the
/// particle effects and a tap collider at the root, and the figure under "Visuals". The player's character also
/// carries its behaviour graph; a visitor has none, and some visitors carry a prop of their own.
/// </summary>
public static class CharacterTemplates
{
    public const string CharacterViewName = "Dwellara/Gameplay/Character/CharacterView";
    public const string NPCViewName = "Dwellara/Gameplay/Character/NPCView";
    /// <summary>
    /// A visitor's id is appended to this to name its own template, as Register does for the ids it
    /// lists.
    /// </summary>
    public const string NPCViewPrefix = "Dwellara/Gameplay/Character/NPCView_";

    public static readonly Color CaneColor = new(0.45f, 0.28f, 0.16f);
    public static readonly Color BagColor = new(0.62f, 0.42f, 0.2f);
    public static readonly Color CapColor = new(0.16f, 0.26f, 0.55f);
    public static readonly Color Shadow = new(0.08f, 0.07f, 0.1f, 0.28f);
    public static readonly Color RobotMetal = new(0.66f, 0.7f, 0.76f);
    public static readonly Color RobotVisor = new(0.25f, 0.85f, 0.95f);
    public static readonly Color RobotLight = new(1f, 0.3f, 0.25f);

    /// <summary>
    /// Each name is checked before it is registered, so a repeated call keeps the builders already
    /// there. The look is captured at registration and reaches only the player's character: a
    /// second call with another look changes nothing while the name stays registered. Visitors get
    /// the default look.
    /// </summary>
    public static void Register(TemplateRegistry registry, CharacterLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var l = look ?? CharacterLook.Default;
        if (!registry.IsRegistered(CharacterViewName))
            registry.Register(CharacterViewName, root => Build(root, l));
        if (!registry.IsRegistered(NPCViewName))
            registry.Register(NPCViewName, root => BuildNPC(root, null));
        // The loop variable is fresh on each pass, so each builder keeps its own id although it
        // runs later.
        foreach (var id in new[] { Customization.NPCPersistentDataProvider.GRANDMA_ID, Customization.NPCPersistentDataProvider.POSTMAN_ID,
                     Customization.NPCPersistentDataProvider.ROBOT_ID })
        {
            if (!registry.IsRegistered(NPCViewPrefix + id))
                registry.Register(NPCViewPrefix + id, root => BuildNPC(root, id));
        }
    }

    public static void Build(GameObject root, CharacterLook look)
    {
        var data = BuildCommon(root, look);
        // Only this path sets the behaviour graph, so code that reads it from the view data must
        // expect null on a visitor.
        data._characterFsm = root.AddComponent<CharacterBehaviourFSM>();
    }

    /// <summary>A visitor: the same figure without a behaviour graph; the grandma has a cane, the postman a bag and cap.</summary>
    public static void BuildNPC(GameObject root, string? id)
    {
        var data = BuildCommon(root, CharacterLook.Default);
        var visuals = data._visuals!.transform;
        // A null id or one without a case here falls through and leaves the plain figure.
        switch (id)
        {
            case Customization.NPCPersistentDataProvider.GRANDMA_ID:
                // The cane is a child of the hands slot, so it moves with that part; the slot must
                // exist under the figure by this exact name.
                var cane = TemplateRegistry.CreatePart(visuals.Find("HANDS")!, "Cane");
                cane.transform.localPosition = new Vector3(0.22f, -0.38f, 0.12f);
                AddMesh(cane, Mesh.Cylinder(0.05f, 0.85f, "Cane"), CaneColor);
                break;
            case Customization.NPCPersistentDataProvider.POSTMAN_ID:
                var bag = TemplateRegistry.CreatePart(visuals.Find("TORSO")!, "MailBag");
                bag.transform.localPosition = new Vector3(0.24f, -0.22f, 0.05f);
                AddMesh(bag, Mesh.Box(new Vector3(0.12f, 0.3f, 0.36f), "MailBag"), BagColor);
                // The null-forgiving mark holds because BuildCommon has already thrown if the same
                // search finds no head. As a child of the head bone the cap follows it, and it
                // outlasts CharacterFigure.Setup, which removes only the HAIR and FACE children
                // there.
                var head = FindDeep(visuals, "Head")!;
                var cap = TemplateRegistry.CreatePart(head, "Cap");
                cap.transform.localPosition = new Vector3(0f, 0.16f, 0.03f);
                AddMesh(cap, Mesh.Cylinder(0.34f, 0.1f, "Cap"), CapColor);
                break;
            case Customization.NPCPersistentDataProvider.ROBOT_ID:
                BuildRobotHead(root, FindDeep(visuals, "Head")!);
                break;
        }
    }

    // A metal box over the head and hair, a glowing visor for eyes, and an antenna with a pulsing light.
    private static void BuildRobotHead(GameObject root, Transform head)
    {
        var box = TemplateRegistry.CreatePart(head, "RobotHead");
        box.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        AddMesh(box, Mesh.Box(new Vector3(0.4f, 0.4f, 0.38f), "RobotHead"), RobotMetal);
        var visor = TemplateRegistry.CreatePart(box.transform, "Visor");
        // The box is 0.38 deep, so its front face lies at 0.19. A visor 0.02 thick centred at
        // 0.195 reaches from 0.185 to 0.205: its back is sunk into the box and its front stands
        // clear of the metal.
        visor.transform.localPosition = new Vector3(0f, 0f, 0.195f);
        AddMesh(visor, Mesh.Box(new Vector3(0.3f, 0.09f, 0.02f), "Visor"), RobotVisor);
        var antenna = TemplateRegistry.CreatePart(box.transform, "Antenna");
        // Half the box's height of 0.4 puts this pivot on its top face. The rod, 0.18 long and
        // centred at 0.09, then starts at the pivot, so turning the antenna swings it from its
        // base and carries the light along.
        antenna.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var rod = TemplateRegistry.CreatePart(antenna.transform, "Rod");
        rod.transform.localPosition = new Vector3(0f, 0.09f, 0f);
        AddMesh(rod, Mesh.Cylinder(0.03f, 0.18f, "AntennaRod"), RobotMetal);
        var light = TemplateRegistry.CreatePart(antenna.transform, "Light");
        light.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        AddMesh(light, Mesh.Sphere(0.09f, "AntennaLight"), RobotLight);
        var idle = root.AddComponent<RobotIdle>();
        idle._antenna = antenna.transform;
        // The renderer exists only once AddMesh has run on the light, so this lookup must stay
        // after it.
        idle._light = light.GetComponent<MeshRenderer>();
    }

    /// <summary>
    /// Both kinds of character share this wiring. The customization view is left unset here;
    /// CharacterViewData.EnsureCustomizationView creates it on first request and passes it to the
    /// animation controller.
    /// </summary>
    private static CharacterViewData BuildCommon(GameObject root, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        var data = root.AddComponent<CharacterViewData>();
        var visuals = TemplateRegistry.CreatePart(root.transform, "Visuals");
        ProceduralTemplates.BuildCharacter(visuals, look);
        // The collider sits on the root while the meshes sit below it, so the root takes the
        // figure's layer to keep both on the same one.
        root.layer = visuals.layer;
        data._visuals = visuals;
        data._walkController = root.AddComponent<UnitWalkController>();
        data._walkController.speedForPath = 1f;
        var collider = root.AddComponent<BoxCollider>();
        // A height of 1.8 centred at 0.9 spans 0 to 1.8, so the box stands on the root's origin.
        collider.center = new Vector3(0f, 0.9f, 0f);
        collider.size = new Vector3(0.6f, 1.8f, 0.6f);
        data._collider = collider;
        var select = root.AddComponent<Dwellara.Game.Selection.SelectController>();
        select.type = Dwellara.Game.Selection.SelectController.eType.CHARACTER;
        data._selectController = select;

        var head = FindDeep(visuals.transform, "Head") ?? throw new InvalidOperationException("The figure has no head bone.");
        var closedEyes = TemplateRegistry.CreatePart(head, "ClosedEyes");
        // The height matches the EYES point in CharacterFigure.PropPoints, and 0.145 is just in
        // front of that point's 0.14.
        closedEyes.transform.localPosition = new Vector3(0f, 0.02f, 0.145f);
        AddMesh(closedEyes, Mesh.Box(new Vector3(0.17f, 0.022f, 0.02f), "ClosedEyes"), new Color(0.18f, 0.12f, 0.1f));
        closedEyes.SetActive(false);

        // The shadow lies just over the floor under the hips; it hangs off the root so a pose never tilts it.
        var shadow = TemplateRegistry.CreatePart(root.transform, "Shadow");
        // With a thickness of 0.01 the disc spans 0.007 to 0.017 above the root, clear of the
        // floor. CharacterShadowController rewrites only X and Z, so this height persists.
        shadow.transform.localPosition = new Vector3(0f, 0.012f, 0f);
        AddMesh(shadow, Mesh.Cylinder(0.62f, 0.01f, "Shadow"), Shadow);
        var shadowController = root.AddComponent<CharacterShadowController>();
        shadowController._shadowObject = shadow.transform;
        // Without a hips bone the target is null; the controller's Tick then returns early and the
        // shadow just travels with the root.
        shadowController._boneTarget = FindDeep(visuals.transform, "Hips");
        data._shadowController = shadowController;

        var particles = root.AddComponent<CharacterParticlesController>();
        // The ids are the keys for these effects and also name their objects. Only the video
        // currency effect loops; the other two end after their duration.
        particles._particles.Add(Effect(root, CharacterParticlesController.CHANGE_CLOTHES_ID, new Vector3(0f, 0.9f, 0f), new Color(1f, 1f, 1f), false, 1f));
        particles._particles.Add(Effect(root, CharacterParticlesController.VIDEO_CURRENCY_FX_ID, new Vector3(0f, 2.05f, 0f), new Color(1f, 0.82f, 0.2f), true, 1.5f));
        particles._particles.Add(Effect(root, CharacterParticlesController.SELECTED_ID, new Vector3(0f, 0.2f, 0f), new Color(0.55f, 0.85f, 1f), false, 0.6f));
        data._particlesController = particles;

        var animator = root.AddComponent<Dwellara.Engine.Rendering.Animator>();
        animator.runtimeAnimatorController = CharacterAnimatorData.Build();
        var pose = root.AddComponent<ProceduralPose>();
        pose._body = visuals.transform;
        pose._hands = visuals.transform.Find("HANDS");
        pose._feet = visuals.transform.Find("FEET");
        pose._torso = visuals.transform.Find("TORSO");
        var animation = root.AddComponent<CharacterAnimationController>();
        animation._animator = animator;
        animation._closedEyes = closedEyes;
        animation._particlesController = particles;
        animation._pose = pose;
        // The left hand is added before the right, but a missing bone is skipped, so a position in
        // the list names a fixed hand only when both exist.
        foreach (var hand in new[] { "LeftHand", "RightHand" })
        {
            if (FindDeep(visuals.transform, hand) is { } bone)
                animation._placeholders.Add(bone);
        }
        var listener = root.AddComponent<CharacterAnimatorListener>();
        listener._animationController = animation;
        listener._soundPlayer = SoundPlayerOf(root);
        data._animationController = animation;
        return data;
    }

    // The effects the figure's clips name, on a source of its own through the game's effects group.
    private static Audio.SoundPlayer SoundPlayerOf(GameObject root)
    {
        // The mixer and the clips come from the engine loop that is current while the template is
        // being built.
        var audio = Dwellara.Engine.Audio.AudioSystem.Of(Dwellara.Engine.Hosting.EngineLoop.Current);
        var player = root.AddComponent<Audio.SoundPlayer>();
        var source = root.AddComponent<Dwellara.Engine.Audio.AudioSource>();
        source.playOnAwake = false;
        var effects = audio.Mixer.FindMatchingGroups("Effects");
        // With no such group the source keeps its default output.
        if (effects.Length > 0)
            source.outputAudioMixerGroup = effects[0];
        player._source = source;
        foreach (var id in new[] { Audio.Sounds.Pop })
        {
            // Clips are shared by id across characters: the first build registers one, later
            // builds reuse it, and a clip registered beforehand is kept.
            if (!audio.Clips.IsRegistered(id))
                audio.Clips.Register(Dwellara.Engine.Audio.AudioClip.Create(id, Audio.SoundTable.EffectLength));
            // The key must equal the string parameter of the animation event that asks for the
            // sound, so a new sound event in CharacterAnimatorData needs its id in this loop too.
            player._audioClips.Add(new Audio.PairStringAudioClip { Key = id, Value = audio.Clips.Get(id) });
        }
        return player;
    }

    private static ParticleSystem Effect(GameObject root, string id, Vector3 position, Color color, bool loop, float duration)
    {
        var go = TemplateRegistry.CreatePart(root.transform, id);
        go.transform.localPosition = position;
        var effect = go.AddComponent<ParticleSystem>();
        effect.main.playOnAwake = false;
        effect.main.loop = loop;
        effect.main.duration = duration;
        effect.main.startLifetime = 0.8f;
        effect.main.startSpeed = 0.9f;
        effect.main.startSize = 0.09f;
        effect.main.startColor = color;
        effect.main.maxParticles = 40;
        // At 24 particles a second, each living 0.8 seconds, about 19 are alive at once, well
        // below the cap of 40. Raising the rate or lifetime past that cap would thin the effect.
        effect.emission.rateOverTime = 24f;
        // Stopped and cleared at once, so the effect stays empty until something plays it.
        effect.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return effect;
    }

    private static void AddMesh(GameObject go, Mesh mesh, Color color)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Each call makes a new material, so recolouring one part's material leaves the figure's
        // other parts alone.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = mesh.name, color = color };
    }

    /// <summary>
    /// Searches depth first in child order and returns the first exact match, or null; the parent
    /// itself is not tested. Case matters: "Head" finds the bone and not the "HEAD" body slot.
    /// </summary>
    internal static Transform? FindDeep(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == name)
                return child;
            if (FindDeep(child, name) is { } found)
                return found;
        }
        return null;
    }
}

/// <summary>The characters' animator: an idle state, the five placeholder states the game overrides, and the selection hop.</summary>
public static class CharacterAnimatorData
{
    public const string ControllerName = "CharacterAnimator";

    public static AnimatorController Build()
    {
        // The number is the clip's length and the flag makes it loop; clips without the flag play
        // once. The names are the animation controller's own constants, so both sides agree on
        // them.
        var idle = new AnimationClip(CharacterAnimationController.IDLE_ANIM, 1f, true);
        var simple = new AnimationClip(CharacterAnimationController.INTERACT_SIMPLE_ANIM, 3f, true);
        var enter = new AnimationClip(CharacterAnimationController.INTERACT_START_ANIM, 1f);
        var loop = new AnimationClip(CharacterAnimationController.INTERACT_LOOP_ANIM, 3f, true);
        var exit = new AnimationClip(CharacterAnimationController.INTERACT_END_ANIM, 1f);
        var clothes = new AnimationClip(CharacterAnimationController.WORK_CLOTHES_ANIM, 1f);
        // Time 0 fires the sound as the clip starts. The method is named through nameof, so
        // renaming it in the listener carries over here.
        clothes.AddEvent(new AnimationEvent(0f, nameof(CharacterAnimatorListener.PlaySound)) { stringParameter = Audio.Sounds.Pop });
        var selected = new AnimationClip(CharacterAnimationController.SELECTED_ANIM, 0.5f);
        var controller = new AnimatorController(ControllerName, idle, simple, enter, loop, exit, clothes, selected);
        // Each transition names a trigger and a target but no source state. A simple interaction
        // runs until "InteractEnd" returns it to idle, while a cycle begins with the enter clip
        // and closes with the exit clip. Callers must use these trigger strings exactly.
        controller.AddTriggerTransition("InteractStart", simple.name);
        controller.AddTriggerTransition("InteractEnd", idle.name);
        controller.AddTriggerTransition("InteractCycleStart", enter.name);
        controller.AddTriggerTransition("InteractCycleEnd", exit.name);
        controller.AddTriggerTransition("ChangeWorkClothes", clothes.name);
        controller.AddTriggerTransition(CharacterAnimationController.SELECTED_TRIGGER, selected.name);
        return controller;
    }
}
