namespace Dwellara.Kernel.Tasks;

/// <summary>Settings shared by every task and task manager: the poll interval and the trace switch.</summary>
public sealed class TaskManagerSettings
{
    /// <summary>Seconds between two checks of the dependency wait and of the boot-completion wait.</summary>
    public float checkCompletedTaskInterval = 0.016f;

    /// <summary>Writes the "#Tasks# " trace lines of the dependency wait, the start and the completion.</summary>
    public bool enableTaskLogs;
}
