/*
 * Tests the boot task that holds up the start until a save document is there, and the log lines
 * written for save outcomes. The constructor sets up a headless host, a message bus and a scene
 * whose container holds the fixture's slot system, so the task and the assertions work on the same
 * instance. StartTask creates and starts the task; the tests then answer its load requests one at
 * a time through the fixture. The outcome table needs no task: each row calls one listener method
 * and compares the single line it logs.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Game.Save;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Save;

/// <summary>The boot task that loads the save, and the log lines of the save outcomes.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class TaskLoadSaveTests : IDisposable
{
    private readonly SlotSystemFixture _f = new();
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly InstalledScene _scene;
    private readonly List<string> _errors = new();

    public TaskLoadSaveTests()
    {
        _host = new HeadlessHost(_log);
        var bus = new MessageBusController(new MessageBus());
        // Subscribed before any task starts, so an error announced during the first load is not
        // missed.
        bus.SubscribeToGlobalBus<SaveLoadErrorEvent>(e => _errors.Add(((SaveLoadErrorEvent)e).error));
        _scene = new InstalledScene(new BindWith(b =>
        {
            b.Instance(_f.Slots);
            b.Instance<IMessageBusGlobalSubscriber>(bus);
            b.Instance(new TaskManagerSettings());
            b.Instance<ILog>(_log);
        }));
    }

    public void Dispose()
    {
        // Torn down in reverse order of construction, as the scene was built on the running host
        // and uses the fixture's slot system.
        _scene.Dispose();
        _host.Dispose();
        _f.Dispose();
    }

    private TaskLoadSave StartTask()
    {
        var task = new GameObject(nameof(TaskLoadSave)).AddComponent<TaskLoadSave>();
        // The component is created by the engine, not by the container, so its dependencies must
        // be injected before WaitDependencies starts the load that needs them.
        _scene.Container.Inject(task);
        task.WaitDependencies();
        return task;
    }

    [Fact]
    public void FirstStart_CompletesAtOnce_WithTheFirstLoadDocument()
    {
        var task = StartTask();

        // No load was answered, so the task must have finished within StartTask.
        Assert.True(task.IsCompleted);
        Assert.Equal("slot_0", _f.Slots.GeneralPersistentModel!.currentSlot);
        Assert.Empty(_errors);
    }

    [Fact]
    public void NoReadableCopy_AnnouncesTheErrorAndWaits_SavesNothing_AndARetryLoadsTheServerCopy()
    {
        // A save time other than 0 says the server holds a save, so a missing file is no longer
        // taken for a first start.
        _f.User.data_save_time = 1_700_000_000;
        var task = StartTask();
        // The bucket is asked first and the server call second. The bucket's failure only moves
        // the load on; the second one is final and is the only error announced.
        _f.AnswerLoad(null, "bucket down");
        _f.AnswerLoad(null, "#Save# LOAD CALL ERROR CODE: 3");

        Assert.False(task.IsCompleted);
        Assert.Equal(new[] { "#Save# LOAD CALL ERROR CODE: 3" }, _errors);
        Assert.Equal("#Save# LOAD CALL ERROR CODE: 3", task.LastError);
        Assert.Contains("#Save# No readable copy of the save could be loaded: #Save# LOAD CALL ERROR CODE: 3", _log.Errors);
        Assert.Null(_f.Slots.GeneralPersistentModel);
        // Even a forced save sends nothing without a document, so a failed load cannot replace the
        // server's save with an empty one.
        _f.Slots.Save(true);
        Assert.Empty(_f.Remote.Sent);
        Assert.False(File.Exists(_f.SavePath));

        // A retry goes through the whole sequence again, bucket first, so two more answers are
        // needed.
        task.Retry();
        _f.AnswerLoad(null, "bucket down");
        _f.AnswerLoad(_f.Document("SERVER", 900));

        Assert.True(task.IsCompleted);
        Assert.Null(task.LastError);
        // The marker passed to Document is stored in this field and shows which copy was loaded.
        Assert.Equal("SERVER", _f.Slots.GeneralPersistentModel!.test_1_1_offers);
        Assert.Single(_errors);

        // Once loaded, a retry asks nothing more.
        var asked = _f.Remote.Loads.Count;
        task.Retry();
        Assert.Equal(asked, _f.Remote.Loads.Count);
    }

    /// <summary>
    /// In the error rows the argument ends up after the colon; in the success rows the loaded text
    /// "{}" must not appear in the line.
    /// </summary>
    public static TheoryData<string, Action<DwellaraSaveEventListener>, LogLevel, string> Outcomes => new()
    {
        { "local load ok", l => l.OnLocalLoadSuccess("{}"), LogLevel.Info, "#Save# Local Load Success!" },
        { "local load error", l => l.OnLocalLoadError("bad"), LogLevel.Error, "#Save# Local Load Error: bad" },
        { "bucket ok", l => l.OnS3LoadSuccess("{}"), LogLevel.Info, "#Save# S3 Load Success!" },
        { "bucket error", l => l.OnS3LoadError("404"), LogLevel.Error, "#Save# S3 Load Error: 404" },
        { "server load ok", l => l.OnRemoteLoadSuccess("{}"), LogLevel.Info, "#Save# Remote Load Success!" },
        { "server load error", l => l.OnRemoteLoadError("3"), LogLevel.Error, "#Save# Remote Load Error: 3" },
        { "local save ok", l => l.OnLocalSaveSuccess(), LogLevel.Info, "#Save# Local Save Success!" },
        { "server save ok", l => l.OnRemoteSaveSuccess(), LogLevel.Info, "#Save# Remote Save Success!" },
        { "local save error", l => l.OnLocalSaveError("full"), LogLevel.Info, "#Save# Local Save Error: full" },
        { "server save error", l => l.OnRemoteSaveError("3"), LogLevel.Error, "#Save# Remote Save Error: 3" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void SaveOutcome_IsLoggedWithItsLine(string name, Action<DwellaraSaveEventListener> outcome, LogLevel level, string line)
    {
        Assert.NotEmpty(name);
        // The listener is created without a log of its own and writes through the static Debug,
        // which has to be connected to the capturing log first.
        using var connection = Debug.Connect(_host.Engine, _log, new TestApplication());
        // Cleared after connecting, so that earlier lines do not count. Single then fails if the
        // outcome logs nothing or more than one line.
        _log.Lines.Clear();

        outcome(new DwellaraSaveEventListener());

        Assert.Equal((level, line), _log.Lines.Single());
    }
}
