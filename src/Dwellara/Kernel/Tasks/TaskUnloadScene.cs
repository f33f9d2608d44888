using System;
using System.Collections;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Scenes;

namespace Dwellara.Kernel.Tasks;

/// <summary>Unloads the scene named <see cref="sceneName"/> if it is loaded, then cleans memory up; once per object life.</summary>
public class TaskUnloadScene : TaskCacheable
{
    public string sceneName = "";

    public override void DoStartCache()
    {
        if (!SceneManager.IsLoaded(sceneName))
        {
            Complete();
            return;
        }
        SceneOperation operation;
        try
        {
            operation = SceneManager.UnloadSceneAsync(sceneName);
        }
        catch (InvalidOperationException ex)
        {
            // The last loaded scene cannot go; the graph goes on without the unload.
            Log.Error("#Kernel# Scene " + sceneName + " can't be unloaded: " + ex.Message);
            Complete();
            return;
        }
        StartCoroutine(WaitUnloaded(operation));
    }

    private IEnumerator WaitUnloaded(SceneOperation operation)
    {
        while (!operation.isDone)
            yield return null;
        StartCoroutine(CleanUpMemory());
        Complete();
    }

    private static IEnumerator CleanUpMemory()
    {
        yield return new WaitForEndOfFrame();
        GC.Collect();
    }
}
