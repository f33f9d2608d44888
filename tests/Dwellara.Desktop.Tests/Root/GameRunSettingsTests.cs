/*
 * Checks how the tutorial switch is read from the run's settings: the shipped settings are loaded,
 * one key is laid over them, and the result goes through GameRunSettings.Read.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Root;
using Dwellara.Shared.Settings;
using Microsoft.Extensions.Configuration;
using Xunit;

namespace Dwellara.Desktop.Tests.Root;

public sealed class GameRunSettingsTests
{
    private static GameRunSettings Read(string? tutorialDisabled)
    {
        var folder = System.IO.Path.Combine(Dwellara.Engine.Assets.ContentRoot.TryLocate()!.Path, "settings");
        // Later sources win, so the in-memory value hides one in the shipped files; with null the
        // key has no value, and the switch reads as false.
        var configuration = new ConfigurationBuilder()
            .AddConfiguration(SettingsConfiguration.Build(folder))
            .AddInMemoryCollection(new Dictionary<string, string?> { [GameRunSettings.TutorialDisabledKey] = tutorialDisabled })
            .Build();
        return GameRunSettings.Read(configuration, new Log(Dwellara.Engine.Globalization.CultureProvider.EnUs, new CaptureLogSink()));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void TheTemplateTutorialsSwitch_IsReadFromTheSettings(string? value, bool disabled) =>
        Assert.Equal(disabled, Read(value).Game.TUTORIAL_DISABLED);

    /// <summary>
    /// A text that is no boolean stops the read with an exception instead of quietly counting as
    /// false.
    /// </summary>
    [Fact]
    public void AMalformedSwitch_FailsTheRead() => Assert.Throws<InvalidOperationException>(() => Read("maybe"));
}
