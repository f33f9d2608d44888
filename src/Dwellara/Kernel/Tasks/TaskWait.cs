using System.Collections;
using Dwellara.Engine.Routines;

namespace Dwellara.Kernel.Tasks;

/// <summary>Completes after <see cref="secondsToWait"/> seconds of game time, on its first run only.</summary>
public class TaskWait : TaskCacheable
{
    public float secondsToWait;

    public override void DoStartCache() => StartCoroutine(WaitThenComplete());

    private IEnumerator WaitThenComplete()
    {
        yield return new WaitForSeconds(secondsToWait);
        Complete();
    }
}
