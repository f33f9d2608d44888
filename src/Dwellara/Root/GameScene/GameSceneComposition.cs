using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Root.GameScene;

/// <summary>
/// What the game scene is made of, in build order. Each part gets what the earlier ones made as typed values; none
/// looks another up by name.
/// </summary>
public static class GameSceneComposition
{
    /// <summary>
    /// The whole game scene: the UI, the hub (which ticks the UI), the service objects, payments and ads, the home;
    /// in a development build the debug overlay over it all.
    /// </summary>
    public static void Build(SceneBuilder scene, GameObject enterGraph, IConfiguration configuration, bool developmentBuild = false)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var steps = SceneSteps.Of(enterGraph);
        var ui = GameUiPart.Build(scene, enterGraph);
        var hub = GameHubPart.Build(scene, steps, ui.Fader, ui.Initialize);
        GameServicesPart.Build(scene, steps);
        GamePaymentsPart.Build(scene, steps, configuration);
        HomePart.Build(scene, hub.Camera, ui.Root, ui.UiSystem);
        if (developmentBuild)
            GameEditorPart.Build(scene);
    }

    /// <summary>The UI alone, ticking on its own: a boot without the game scene's installers (the UI's own checks).</summary>
    public static void BuildUiOnly(SceneBuilder scene, GameObject enterGraph) =>
        GameUiPart.TickOnItsOwn(GameUiPart.Build(scene, enterGraph));
}
