using System;
using System.Collections;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Scenes;

namespace Dwellara.Kernel.Tasks;

/// <summary>Loads a <see cref="SceneModel"/> the way its load type says, keeping its <c>loadProgress</c> up to date.</summary>
public static class SceneLoad
{
    /// <summary>A routine: a synchronous type loads in its first step, an asynchronous one over frames.</summary>
    public static IEnumerator LoadScene(SceneModel scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.loadProgress = 0f;
        var mode = scene.isAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single;
        if (!scene.isAsync)
        {
            LoadScene(scene, mode);
            scene.loadProgress = 1f;
            yield break;
        }
        var operation = LoadSceneAsync(scene, mode);
        while (!operation.isDone)
        {
            scene.loadProgress = operation.progress;
            yield return null;
        }
        scene.loadProgress = 1f;
    }

    /// <summary>Loads and builds the scene inside the call.</summary>
    public static void LoadScene(SceneModel scene, LoadSceneMode mode) => SceneManager.LoadScene(scene.sceneName, mode);

    /// <summary>Starts an asynchronous load.</summary>
    public static AsyncOperation LoadSceneAsync(SceneModel scene, LoadSceneMode mode) => SceneManager.LoadSceneAsync(scene.sceneName, mode);
}
