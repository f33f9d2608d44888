namespace Dwellara.Kernel.Tasks;

/// <summary>A task that does its work once in the life of its object: every later start completes it at once.</summary>
public class TaskCacheable : Task
{
    /// <summary>Set by the first completion.</summary>
    public bool alreadyCompleted;

    public override void DoStart()
    {
        if (alreadyCompleted)
            base.Complete();
        else
            DoStartCache();
    }

    public override void Complete()
    {
        alreadyCompleted = true;
        base.Complete();
    }

    /// <summary>The work of the first run; overridden instead of <see cref="DoStart"/>.</summary>
    public virtual void DoStartCache()
    {
    }
}
