using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Game.DayCycle;

/// <summary>
/// The sky's clouds and stars, built from primitives far out in front of the game camera and carried with it, so
/// they stand behind the world whatever the camera looks at: puffs of near and far clouds, and a field of stars.
/// </summary>
public static class SkyDecor
{
    public const float FarCloudDistance = 140f;
    public const float NearCloudDistance = 110f;
    public const float StarDistance = 160f;
    public const int StarCount = 90;

    public static readonly Color StarColour = new(1f, 0.97f, 0.82f);

    // Each cloud: where it hangs (x, height) and how wide it is; the far ones sit higher and smaller.
    private static readonly (float X, float Y, float Width)[] NearClouds =
        { (-26f, 34f, 16f), (18f, 40f, 13f), (-70f, 38f, 15f), (62f, 33f, 17f), (0f, 50f, 11f) };

    private static readonly (float X, float Y, float Width)[] FarClouds =
        { (-8f, 58f, 12f), (34f, 62f, 10f), (-48f, 64f, 11f), (88f, 56f, 12f), (-96f, 52f, 10f) };

    public static void Build(SkySystem sky, Transform camera)
    {
        ArgumentNullException.ThrowIfNull(sky);
        ArgumentNullException.ThrowIfNull(camera);
        var root = TemplateRegistry.CreatePart(camera, "SkyDecor");
        var nearMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = "NearCloud", color = sky.nightNearCloud };
        var farMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = "FarCloud", color = sky.nightFarCloud };
        for (var i = 0; i < NearClouds.Length; i++)
            Cloud(root.transform, "NearCloud" + i, NearClouds[i], NearCloudDistance, nearMaterial, sky.nearClouds);
        for (var i = 0; i < FarClouds.Length; i++)
            Cloud(root.transform, "FarCloud" + i, FarClouds[i], FarCloudDistance, farMaterial, sky.farClouds);

        var stars = TemplateRegistry.CreatePart(root.transform, "Stars");
        var starMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = "Star", color = StarColour };
        var starMesh = Mesh.Sphere(0.55f, "Star");
        for (var i = 0; i < StarCount; i++)
        {
            // Spread evenly without randomness over the upper sky, wide enough for a landscape window.
            var x = ((0.5f + i * 0.7548777f) % 1f - 0.5f) * 260f;
            var y = 14f + ((0.5f + i * 0.5698403f) % 1f) * 80f;
            var star = TemplateRegistry.CreatePart(stars.transform, "Star" + i);
            star.transform.localPosition = new Vector3(x, y, StarDistance);
            star.transform.localScale = new Vector3(0.6f + (i % 3) * 0.35f);
            star.AddComponent<MeshFilter>().sharedMesh = starMesh;
            star.AddComponent<MeshRenderer>().sharedMaterial = starMaterial;
        }
        sky.stars = stars;
    }

    private static void Cloud(Transform parent, string name, (float X, float Y, float Width) spot, float distance, Material material,
        System.Collections.Generic.List<MeshRenderer> list)
    {
        var cloud = TemplateRegistry.CreatePart(parent, name);
        cloud.transform.localPosition = new Vector3(spot.X, spot.Y, distance);
        var puffs = new (float X, float Y, float Size)[] { (-0.32f, 0f, 0.5f), (0f, 0.12f, 0.62f), (0.3f, 0.02f, 0.48f) };
        foreach (var (x, y, size) in puffs)
        {
            var puff = TemplateRegistry.CreatePart(cloud.transform, "Puff");
            puff.transform.localPosition = new Vector3(x * spot.Width, y * spot.Width, 0f);
            puff.transform.localScale = new Vector3(1f, 0.55f, 0.4f);
            puff.AddComponent<MeshFilter>().sharedMesh = Mesh.Sphere(size * spot.Width, name);
            var renderer = puff.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            list.Add(renderer);
        }
    }
}
