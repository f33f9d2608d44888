/*
 * Checks two startup tasks that share the name TaskInitControllers but live in different
 * namespaces, hence their fully qualified names. One runs through a task graph and initialises a
 * pooled view controller once; the other is started directly and completes while only holding its
 * injected references.
 */
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class TaskInitControllersTests
{
    /// <summary>
    /// The controller is created inside the installer callback because its installer needs the
    /// instance, and it is injected by hand once the container exists. After the first run the task
    /// is marked not to run again. Disposing the controller makes a repeat visible: a second run of
    /// the task would initialise it again, but it stays uninitialised while the task still counts
    /// as completed.
    /// </summary>
    [Fact]
    public void InitialisesTheViewsByTypeController_OncePerApplicationLife()
    {
        PooledByTypeController controller = null!;
        using var engine = new EngineFixture(f =>
        {
            controller = f.Object("ScreenViews").AddComponent<PooledByTypeController>();
            return new IInstaller[]
            {
                new DIMessageBusInstaller(),
                new DITaskManagerInstaller(new TaskManagerSettings()),
                new DIPooledByTypeControllerInstaller(controller),
            };
        });
        engine.Container.Inject(controller);
        var graph = engine.Add<TaskManager>(engine.Object("Boot"));
        graph.taskContainer = graph.gameObject;
        var task = engine.Add<Dwellara.Kernel.Utils.TaskInitControllers>(engine.Child(graph.gameObject, "TaskInitControllers"));
        task.isBoot = true;

        graph.StartTasks();
        Assert.True(task.IsCompleted);
        Assert.True(task.dontRunAgain);
        Assert.True(controller.IsInitialized);

        controller.Dispose();
        graph.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.False(controller.IsInitialized);
    }

    /// <summary>
    /// The controller field stays null after the start, so code that uses this task cannot rely on
    /// it being filled.
    /// </summary>
    [Fact]
    public void TheKernelTask_HoldsTheUserRecordAndContainer_AndCompletesAtOnce()
    {
        var user = new UserModel();
        using var engine = new EngineFixture(
            new DITaskManagerInstaller(new TaskManagerSettings()),
            new BindingInstaller(b => b.Instance(user)));
        var task = engine.Add<Dwellara.Data.User.TaskInitControllers>(engine.Object("TaskInitControllers"));

        task.DoStart();

        Assert.True(task.IsCompleted);
        Assert.Same(user, task.userModel);
        Assert.Same(engine.Container, task.container);
        Assert.Null(task.userController);
    }
}
