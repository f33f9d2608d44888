/*
 * Checks how the login's boot tasks are wired together and that the tracking task finishes without
 * doing any work. The wiring test only builds the objects and reads their dependencies, while the
 * second test injects a task and starts it.
 */
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Utils;
using Dwellara.Server.User;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Server.User;

public sealed class LoginBootTasksTests
{
    [Fact]
    public void BootTasks_AreBootTasks_AndLoginWaitsForTheLanguageAndTheSignIn()
    {
        using var host = new HeadlessHost(new CapturingLog());
        var graph = new GameObject("BootTasks");
        // The language task must be on the graph before Add is called. Add receives nothing but
        // the graph, so it has to find this task there to make the login wait for it.
        var locale = SceneObjects.Add<TaskInitLocale>(graph, nameof(TaskInitLocale));

        var tasks = LoginBootTasks.Add(graph);

        Assert.All(new Dwellara.Kernel.Tasks.Task[] { tasks.Authenticate, tasks.IdfaTracking, tasks.LoginOrRegister }, t => Assert.True(t.isBoot));
        // Login waits for both tasks, while the sign-in waits for none and can start straight
        // away.
        Assert.Equal(new Dwellara.Kernel.Tasks.Task?[] { locale, tasks.Authenticate }, tasks.LoginOrRegister.dependencies);
        Assert.Empty(tasks.Authenticate.dependencies!);
        Assert.Same(graph.transform, tasks.LoginOrRegister.transform.parent);
    }

    [Fact]
    public void IdfaTracking_CompletesAsSoonAsItStarts()
    {
        using var f = new LoginFixture();
        var task = new GameObject("TaskIDFATracking").AddComponent<TaskIDFATracking>();
        f.Server.Container.Inject(task);

        task.WaitDependencies();

        // No frame was stepped, so the task completed inside WaitDependencies and cannot hold up
        // the boot.
        Assert.True(task.IsCompleted);
        Assert.Empty(f.Scripted.Requests);
    }
}
