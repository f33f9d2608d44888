/*
 * Loads one-object scenes in a KernelTestHost and checks what two kernel components leave behind
 * once they have run. The language tests share the Locale helper, which builds a TaskManager with
 * a TaskInitLocale and hands both back; each test then starts the graph and reads the current
 * language, the task's state or the logged errors. The frame rate test needs no graph, because
 * loading the scene is enough to trigger the component.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class KernelSceneComponentTests
{
    /// <summary>
    /// SetLanguage throws where a normal refusal would return false, so this double drives the task
    /// into its exception path.
    /// </summary>
    private sealed class ThrowingLocalization : ILocalization
    {
        public string Get(string key, string sheet = "") => "";
        public string CurrentLanguage => "EN";
        public IReadOnlyList<string> Languages => new[] { "EN" };
        public bool SetLanguage(string code) => throw new InvalidOperationException("sheet missing");
        public event Action? LanguageChanged { add { } remove { } }
    }

    /// <summary>
    /// Registers the scene and loads it without starting the tasks, so a test can prepare further
    /// state first. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (KernelTestHost Host, TaskManager Graph, TaskInitLocale Task) Locale(
        LANGUAGE_CODE forced, string systemLanguage, ILocalization localization)
    {
        var host = new KernelTestHost(localization: localization, cultures: new FixedCultureProvider(systemLanguage: systemLanguage));
        host.Contexts.AddInstaller(new InstanceInstaller(new KernelSettings { forcedLanguage = forced }));
        // Both variables are filled by the scene callback, which runs during host.Load; reading
        // them before that call would give null.
        TaskManager graph = null!;
        TaskInitLocale task = null!;
        host.Register("Locale", scene =>
        {
            graph = scene.CreateRoot("Locale").AddComponent<TaskManager>();
            graph.taskContainer = graph.gameObject;
            task = SceneObjects.Add<TaskInitLocale>(graph.gameObject, "InitLocale");
        });
        host.Load("Locale");
        return (host, graph, task);
    }

    /// <summary>
    /// DISABLED hands the choice to the device language: Catalan ends in ES, and Portuguese stays
    /// at EN without an error. A forced code wins over the device, so ES beats English. Forced PT
    /// cannot be switched to, which leaves EN and logs one error, yet the task still completes.
    /// </summary>
    [Theory]
    [InlineData(LANGUAGE_CODE.DISABLED, "Spanish", "ES", null)]
    [InlineData(LANGUAGE_CODE.DISABLED, "Catalan", "ES", null)]
    [InlineData(LANGUAGE_CODE.DISABLED, "Portuguese", "EN", null)]
    [InlineData(LANGUAGE_CODE.ES, "English", "ES", null)]
    [InlineData(LANGUAGE_CODE.PT, "Spanish", "EN", "Local localization loading failed")]
    public void TaskInitLocale_SwitchesToTheForcedOrTheDeviceLanguage_AndCompletesInEveryCase(
        LANGUAGE_CODE forced, string systemLanguage, string expectedLanguage, string? expectedError)
    {
        var localization = new DictionaryLocalization();
        var (host, graph, task) = Locale(forced, systemLanguage, localization);
        using var _ = host;

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.Equal(expectedLanguage, localization.CurrentLanguage);
        Assert.Equal(expectedError is null ? new string[0] : new[] { expectedError }, host.Lines(LogLevel.Error));
    }

    [Fact]
    public void TaskInitLocale_RunAgain_CompletesAtOnceWithoutSwitching()
    {
        var localization = new DictionaryLocalization();
        var (host, graph, task) = Locale(LANGUAGE_CODE.DISABLED, "Spanish", localization);
        using var _ = host;
        graph.StartTasks();
        // Moving back to EN by hand makes a second switch visible: had the task run again, the
        // Spanish device would have brought back ES.
        localization.SetLanguage("EN");

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.True(task.dontRunAgain);
        Assert.Equal("EN", localization.CurrentLanguage);
    }

    [Fact]
    public void TaskInitLocale_WhenSwitchingThrows_LogsTheExceptionAndCompletes()
    {
        var (host, graph, task) = Locale(LANGUAGE_CODE.EN, "English", new ThrowingLocalization());
        using var _ = host;

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        // The exception's own message is appended to the log line, and completing regardless keeps
        // a broken sheet from stalling the graph.
        Assert.Equal(new[] { "Local localization loading exception: sheet missing" }, host.Lines(LogLevel.Error));
    }

    [Fact]
    public void SetupTargetFrameRate_SetsTheApplicationsFrameRateWhenCreated()
    {
        using var host = new KernelTestHost();
        // The rate is set inside the scene callback, so it is in place before the host finishes
        // loading the scene.
        host.Register("Rate", scene => scene.CreateRoot("Rate").AddComponent<SetupTargetFrameRate>()._frameRate = 30);

        host.Load("Rate");

        Assert.Equal(30, host.Application.targetFrameRate);
    }
}
