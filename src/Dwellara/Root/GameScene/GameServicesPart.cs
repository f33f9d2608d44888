using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Server.Assets;
using Dwellara.Services.Attribution;

namespace Dwellara.Root.GameScene;

/// <summary>
/// The game scene's asset chain, and its service objects that live as scene components: the pooled views by type (initialised by its
/// start-up task) and the install attribution (asked on a first session by its task), each with its installer.
/// </summary>
public static class GameServicesPart
{
    public const string PoolsObjectName = "PooledViews";
    public const string AttributionObjectName = "Attribution";

    public static void Build(SceneBuilder scene, SceneSteps steps)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(steps);

        // The asset chain (bundles, atlases, engine resources) for whatever the scene loads by name. The game's atlas
        // holds the icons drawn in code; it starts empty and the screens add theirs.
        var library = AssetLibrary.For(EngineLoop.Current);
        if (!library.Templates.IsRegistered(AssetManager.AtlasResourceName))
            library.Templates.Register(AssetManager.AtlasResourceName, atlas => atlas.AddComponent<Atlas>());
        scene.Install(new DIBundleInstaller(EngineLoop.Current));

        var pools = scene.CreateRoot(PoolsObjectName).AddComponent<PooledByTypeController>();
        scene.Install(new DIPooledByTypeControllerInstaller(pools));
        var initControllers = SceneObjects.Add<TaskInitControllers>(steps.EnterGraph, nameof(TaskInitControllers));
        initControllers.pooledByTypeController = pools;
        SceneSteps.DependsOn(initControllers, steps.SetContext);

        var attributionObject = scene.CreateRoot(AttributionObjectName);
        var attribution = attributionObject.AddComponent<AppsflyerAttributionSystem>();
        var attributionInstaller = attributionObject.AddComponent<AppsflyerAttributionInstaller>();
        attributionInstaller.attributionSystem = attribution;
        scene.Install(attributionInstaller);
        var attribute = SceneObjects.Add<TaskAppsflyerAttribution>(steps.EnterGraph, nameof(TaskAppsflyerAttribution));
        SceneSteps.DependsOn(attribute, steps.SetContext);
    }
}
