using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Tasks;

/// <summary>One scene the kernel knows: its engine name, its id, its controller object and how it loads.</summary>
public sealed class SceneModel
{
    /// <summary>The engine's name of the scene.</summary>
    public string sceneName = "";

    /// <summary>The id by which code asks for the scene.</summary>
    public int id;

    /// <summary>Name of the scene object carrying the scene's <see cref="SceneController"/>; empty for none.</summary>
    public string sceneControllerName = "";

    public LOAD_TYPE loadType = LOAD_TYPE.ASYNC;

    /// <summary>Progress of the current load, 0 to 1; written by <see cref="SceneLoad"/>, reset by the kernel.</summary>
    public float loadProgress;

    public bool isAdditive => loadType is LOAD_TYPE.ADDITIVE_SYNC or LOAD_TYPE.ADDITIVE_ASYNC;

    public bool isAsync => loadType is LOAD_TYPE.ASYNC or LOAD_TYPE.ADDITIVE_ASYNC;

    /// <summary>The controller on the first active scene object named <see cref="sceneControllerName"/>, or null.</summary>
    public SceneController? sceneController
    {
        get
        {
            if (string.IsNullOrEmpty(sceneControllerName))
                return null;
            var holder = GameObject.Find(sceneControllerName);
            return holder.IsAlive() ? holder!.GetComponent<SceneController>() : null;
        }
    }

    public override string ToString() => sceneName;
}
