using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.DayCycle;

namespace Dwellara.Home.World;

/// <summary>
/// The day and night effects of the built houses and streets: at night the windows glow and the street lamps shine
/// over a darker ground; the chimney smokes by day and fireflies come out at night, fading over the dawn and dusk.
/// </summary>
public static class DayNightLook
{
    public const string LitWindowName = "LitWindow";
    public const string LampLightName = "LampLight";
    public const float PaneDepth = 0.04f;

    /// <summary>The lamps stand on the pavement's house side, their light pools short of the road.</summary>
    public const float LampZ = -2f;

    /// <summary>A window opening: its centre in the house's space and which way the wall faces (yaw, degrees).</summary>
    public readonly record struct WindowSpot(Vector3 Centre, float Yaw);

    /// <summary>The house's effects: a lit pane in every window for the night, smoke over the chimney by day.</summary>
    public static DayCycleFXViewData BuildHouse(GameObject root, IReadOnlyList<WindowSpot> windows, Vector3 chimneyTop)
    {
        var fxObject = TemplateRegistry.CreatePart(root.transform, "DayNightFx");
        var fx = fxObject.AddComponent<DayCycleFXViewData>();
        var lights = TemplateRegistry.CreatePart(fxObject.transform, "WindowLights");
        for (var i = 0; i < windows.Count; i++)
        {
            var pane = TemplateRegistry.CreatePart(lights.transform, LitWindowName + i);
            pane.transform.localPosition = windows[i].Centre;
            pane.transform.localRotation = Quat.Euler(0f, windows[i].Yaw, 0f);
            AddMesh(pane, Mesh.Box(new Vector3(ProceduralTemplates.WindowWidth - 0.04f, ProceduralTemplates.WindowHeight - 0.04f, PaneDepth), LitWindowName),
                HomePalette.LitWindow);
        }
        lights.SetActive(false);
        fx.instantNightFX.Add(lights);
        fx.fadingDayFX.Add(Particles(fxObject, "ChimneySmoke", chimneyTop, HomePalette.Smoke, 0.35f, 0.5f, 2.5f, 6f, active: true));
        return fx;
    }

    /// <summary>
    /// The street's effects: the day's grass and pavement and the night's darker ones (the asphalt stays as it is), lamp posts whose bulbs light up at night with
    /// a pool of light under them, and fireflies by the trees.
    /// </summary>
    public static DayCycleFXViewData BuildStreet(GameObject root, float length, float houseWidth, GameObject dayGround)
    {
        var fxObject = TemplateRegistry.CreatePart(root.transform, "DayNightFx");
        var fx = fxObject.AddComponent<DayCycleFXViewData>();
        fx.instantDayFX.Add(dayGround);

        var night = TemplateRegistry.CreatePart(fxObject.transform, "NightGround");
        AddBox(night, "Grass", new Vector3(length, 0.2f, 24f), new Vector3(0f, -0.45f, 4f), HomePalette.GrassNight);
        AddBox(night, "Pavement", new Vector3(length, 0.22f, 2f), new Vector3(0f, -0.42f, -2.5f), HomePalette.SidewalkNight);
        night.SetActive(false);
        fx.instantNightFX.Add(night);

        var lampsOff = TemplateRegistry.CreatePart(fxObject.transform, "LampsOff");
        var lampsOn = TemplateRegistry.CreatePart(fxObject.transform, LampLightName);
        var posts = TemplateRegistry.CreatePart(root.transform, "LampPosts");
        foreach (var x in new[] { -houseWidth / 2f - 1.2f, houseWidth / 2f + 1.2f })
        {
            var post = TemplateRegistry.CreatePart(posts.transform, "Post");
            post.transform.localPosition = new Vector3(x, 1.15f, LampZ);
            AddMesh(post, Mesh.Cylinder(0.12f, 3.1f, "LampPost"), HomePalette.LampPost);
            var head = new Vector3(x, 2.8f, LampZ);
            var off = TemplateRegistry.CreatePart(lampsOff.transform, "Bulb");
            off.transform.localPosition = head;
            AddMesh(off, Mesh.Sphere(0.42f, "LampBulb"), HomePalette.LampOff);
            var on = TemplateRegistry.CreatePart(lampsOn.transform, "Bulb");
            on.transform.localPosition = head;
            AddMesh(on, Mesh.Sphere(0.5f, "LampBulbLit"), HomePalette.LampOn);
            var pool = TemplateRegistry.CreatePart(lampsOn.transform, "Pool");
            pool.transform.localPosition = new Vector3(x, -0.3f, LampZ);
            AddMesh(pool, Mesh.Cylinder(1.6f, 0.02f, "LampPool"), HomePalette.LampPool);
        }
        lampsOn.SetActive(false);
        fx.instantDayFX.Add(lampsOff);
        fx.instantNightFX.Add(lampsOn);

        foreach (var (name, x) in new[] { ("FirefliesLeft", -houseWidth / 2f - 3f), ("FirefliesRight", houseWidth / 2f + 3f) })
            fx.fadingNightFX.Add(Particles(fxObject, name, new Vector3(x, 1.2f, 1f), HomePalette.Firefly, 0.08f, 0.35f, 3f, 5f, active: false));
        return fx;
    }

    private static DayCycleParticleController Particles(GameObject parent, string name, Vector3 position, Color colour, float size, float speed,
        float lifetime, float rate, bool active)
    {
        var go = TemplateRegistry.CreatePart(parent.transform, name);
        go.transform.localPosition = position;
        var effect = go.AddComponent<ParticleSystem>();
        effect.main.loop = true;
        effect.main.playOnAwake = true;
        effect.main.duration = lifetime;
        effect.main.startLifetime = lifetime;
        effect.main.startSpeed = speed;
        effect.main.startSize = size;
        effect.main.startColor = colour;
        effect.main.maxParticles = 24;
        effect.emission.rateOverTime = rate;
        var controller = go.AddComponent<DayCycleParticleController>();
        controller.particles = effect;
        controller.maxAlpha = colour.a;
        go.SetActive(active);
        return controller;
    }

    private static void AddBox(GameObject parent, string name, Vector3 size, Vector3 centre, Color colour)
    {
        var go = TemplateRegistry.CreatePart(parent.transform, name);
        go.transform.localPosition = centre;
        AddMesh(go, Mesh.Box(size, name), colour);
    }

    private static void AddMesh(GameObject go, Mesh mesh, Color colour)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = mesh.name, color = colour };
    }
}
