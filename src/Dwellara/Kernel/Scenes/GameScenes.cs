using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Kernel.Scenes;

/// <summary>The scenes of the game, as the kernel lists them and as the engine builds them.</summary>
public static class GameScenes
{
    public const int BootSceneId = 0;
    public const int GameSceneId = 1;

    /// <summary>Kernel settings listing the boot scene (the initial one) and the game scene.</summary>
    public static KernelSettings CreateKernelSettings() => new()
    {
        initialSceneId = BootSceneId,
        scenes =
        {
            new SceneModel
            {
                sceneName = BootScene.SceneName,
                id = BootSceneId,
                sceneControllerName = BootScene.ControllerName,
                loadType = LOAD_TYPE.SYNC,
            },
            new SceneModel
            {
                sceneName = GameScene.SceneName,
                id = GameSceneId,
                sceneControllerName = GameScene.ControllerName,
                loadType = LOAD_TYPE.ASYNC,
            },
        },
    };

    /// <summary>Registers the build code of every scene with the engine.</summary>
    /// <param name="gameSceneParts">The game scene's parts (see <see cref="GameScene"/>).</param>
    public static void Register(SceneLoader scenes, SceneInstallers? installers = null, params Action<SceneBuilder, GameObject>[] gameSceneParts)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(new BootScene(installers?.Boot));
        scenes.Register(new GameScene(installers?.Game, gameSceneParts));
    }
}
