using Dwellara.Kernel.Tasks;

namespace Dwellara.Server.User;

/// <summary>The advertising-tracking boot task: this game asks nothing about tracking, so it completes as soon as it starts.</summary>
public class TaskIDFATracking : Task
{
    public override void DoStart() => Complete();
}
