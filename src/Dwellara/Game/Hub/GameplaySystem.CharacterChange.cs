using Dwellara.Game.Tasks;

namespace Dwellara.Game.Hub;

public partial class GameplaySystem
{
    /// <summary>
    /// Runs the scene's enter graph again for the character now playing. Only the per-character start-up tasks work
    /// again; every task that already did its work for the scene (the save load above all, which would replace the
    /// document the change just edited) completes at once.
    /// </summary>
    private void EnterSceneForCharacter()
    {
        if (sceneController is null)
            return;
        if (sceneController.enterTasks is { } graph)
        {
            var tasks = graph.taskContainer is { } container
                ? container.GetComponentsInChildren<Dwellara.Kernel.Tasks.Task>(includeInactive: true)
                : graph.tasks.ToArray();
            foreach (var task in tasks)
            {
                if (task is not ICharacterStartUpTask && task.IsCompleted)
                    task.dontRunAgain = true;
            }
        }
        sceneController.Enter();
    }
}
