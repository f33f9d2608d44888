using System;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Template.Tutorials;

/// <summary>A start-up step that runs one tutorial and completes when it finishes (at once when it cannot run).</summary>
public class TaskInitTutorial : Task
{
    public TutorialController? tutorial;

    public override void DoStart()
    {
        var controller = tutorial ?? throw new InvalidOperationException($"Task '{name}' has no tutorial.");
        if (!controller.CanBeEnabled())
        {
            Complete();
            return;
        }
        controller.finishCallback = Complete;
        if (!controller.isRunning)
            controller.Enable();
    }

    public void StopTutorial()
    {
        if (tutorial is null)
            return;
        tutorial.ResetTutorial();
        tutorial.Disable();
    }
}

/// <summary>Stops the tutorial of every tutorial start-up step of the scene, then completes.</summary>
public class TaskStopAllTutorials : Task
{
    public override void DoStart()
    {
        foreach (var task in FindObjectsOfType<TaskInitTutorial>(includeInactive: true))
            task.StopTutorial();
        Complete();
    }
}
