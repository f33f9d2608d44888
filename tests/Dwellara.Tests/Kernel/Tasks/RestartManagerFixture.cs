using System;
using System.Numerics;
using Dwellara.Data.User;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Kernel.Tasks;

/// <summary>A server clock the test sets by hand, in whole seconds.</summary>
public sealed class SettableServerTime : ITimeProvider
{
    public int Time { get; set; } = 1_700_000_000;
}

/// <summary>
/// A restart manager with a restart graph and an inactivity graph of one recording task each, over a settable server
/// clock, a user record and kernel settings with the thresholds the test asks for.
/// </summary>
internal sealed class RestartManagerFixture : IDisposable
{
    public RestartManagerFixture(float maxMinimized = 60f, float maxInactivity = 10f, bool withUser = true, bool withServerTime = true)
    {
        Settings = new KernelSettings { maxMinimizedDuration = maxMinimized, maxInactivityDuration = maxInactivity };
        Engine = new EngineFixture(
            new DIMessageBusInstaller(),
            new DITaskManagerInstaller(new TaskManagerSettings()),
            new BindingInstaller(b =>
            {
                b.Instance(Settings);
                if (withServerTime)
                    b.Instance<ITimeProvider>(ServerTime);
                if (withUser)
                    b.Instance(User).AsSelf().As<ITutorialState>();
            }));
        Manager = Engine.Add<RestartManager>(Engine.Object("RestartManager"));
        Manager.restartTasks = Graph("RestartTasks", out var restart);
        Manager.inactivityTasks = Graph("InactivityTasks", out var inactivity);
        RestartTask = restart;
        InactivityTask = inactivity;
    }

    public EngineFixture Engine { get; }
    public KernelSettings Settings { get; }
    public SettableServerTime ServerTime { get; } = new();
    public UserModel User { get; } = new();
    public RestartManager Manager { get; }
    public RecordingTask RestartTask { get; }
    public RecordingTask InactivityTask { get; }

    public IMessageBusGlobalSubscriber Bus => Engine.Container.Resolve<IMessageBusGlobalSubscriber>();

    public InputSystem Input => InputSystem.Of(Engine.Host.Engine);

    public int Restarts => RestartTask.Starts;

    public int InactivityRuns => InactivityTask.Starts;

    public float Now => Dwellara.Engine.Time.Time.time;

    /// <summary>Goes to the background at the current server time and comes back <paramref name="serverSeconds"/> later.</summary>
    public void Absence(int serverSeconds)
    {
        Engine.Host.Background(1);
        ServerTime.Time += serverSeconds;
        Step();
    }

    public void Step() => Engine.Host.Step(0.1f);

    /// <summary>Runs frames of 0.1 s until at least that many seconds of frame time have passed.</summary>
    public void Advance(float seconds) => Engine.Host.Advance(seconds, 0.1f);

    public void PressAt(Vector2 position) => Input.PointerDown(InputSystem.MousePointerId, position);

    public void ReleaseAt(Vector2 position) => Input.PointerUp(InputSystem.MousePointerId, position);

    public void Dispose() => Engine.Dispose();

    private TaskManager Graph(string name, out RecordingTask task)
    {
        var manager = Engine.Add<TaskManager>(Engine.Child(Manager.gameObject, name));
        manager.taskContainer = manager.gameObject;
        task = Engine.Add<RecordingTask>(Engine.Child(manager.gameObject, name + "Task"));
        task.isBoot = true;
        return manager;
    }
}
