/*
 * Checks that TaskAppsflyerAttribution starts the attribution system only when the session count
 * is missing or zero, and that the task completes at once either way. The constructor binds the
 * user, the game variables, the recording sender and the provider for the scenes to inject. The
 * test then registers a scene that builds the system and a task graph, loads it, and starts the
 * graph.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Analytics;
using Dwellara.Services.Attribution;
using Dwellara.Template.Statistics;
using Dwellara.Tests.Data;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Services.Attribution;

public sealed class TaskAppsflyerAttributionTests : IDisposable
{
    private readonly KernelTestHost _host = new();
    private readonly GameDynamicModel _dynamic = new ModelServices().Dynamic();
    private readonly UserModel _user = new() { id_user = "u-1" };
    private readonly AppsflyerAttributionSystemTests.RecordingAttributionSender _sender;

    public TaskAppsflyerAttributionTests()
    {
        _sender = new AppsflyerAttributionSystemTests.RecordingAttributionSender(_host.Host) { User = _user };
        var (_, appsFlyer) = AppsflyerAttributionSystemTests.AppsFlyer(new Dwellara.Engine.Devices.DeviceJournal());
        _host.Contexts.AddInstaller(new DelegateInstaller(b =>
        {
            b.Instance(_user);
            b.Instance<IGameDynamicModel>(_dynamic);
            b.Instance<IAttributionRequestSender>(_sender);
            b.Instance(appsFlyer);
        }));
        // A started system needs a budget to keep running; without this entry it would stop at
        // once and the cases that expect a start would fail.
        _dynamic.GetGameVariables()[AppsflyerAttributionSystem.TRY_TO_ATTRIBUTE_GAME_VARIABLE] =
            new GameVariableModel { Name = "try_to_attribute", Type = GameVariableType.TYPE_LONG, Value = "300" };
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(12, false)]
    public void Task_StartsTheAskingOnlyOnAFirstSession_AndAlwaysCompletesAtOnce(int? sessions, bool starts)
    {
        // Null leaves the statistic out altogether, which is a different state from a stored 0;
        // both must count as a first session.
        if (sessions is { } count)
        {
            _dynamic.SetStatistic("NUM_SESSIONS", new StatisticsDynamicModel { id = "NUM_SESSIONS", int_value = count });
        }
        // These are filled by the scene callback, so they are usable only after Load has run it.
        TaskManager graph = null!;
        TaskAppsflyerAttribution task = null!;
        AppsflyerAttributionSystem system = null!;
        _host.Register("Boot", scene =>
        {
            var root = scene.CreateRoot("Attribution");
            system = root.AddComponent<AppsflyerAttributionSystem>();
            var installer = root.AddComponent<AppsflyerAttributionInstaller>();
            installer.attributionSystem = system;
            scene.Install(installer);
            graph = scene.CreateRoot("Boot").AddComponent<TaskManager>();
            graph.taskContainer = graph.gameObject;
            task = SceneObjects.Add<TaskAppsflyerAttribution>(graph.gameObject, "Attribution");
        });
        _host.Load("Boot");

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.Equal(starts, system.IsRunning);
        // No time is advanced after StartTasks, so the expected request must have been sent while
        // the task was starting the system.
        Assert.Equal(starts ? 1 : 0, _sender.Sent.Count);
    }
}
