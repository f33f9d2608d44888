using System;
using System.IO;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Game.Hub;
using Dwellara.Screens.Customization;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>The real game headless on the manual clock: a new character's first look, then the start-up goes on.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CustomizationEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-custom-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static T Find<T>(string name) where T : Behaviour =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " is not active in the game scene.");

    [Fact]
    public void AFreshBoot_ReachesTheFirstLook_AndRandomThenContinue_EndsTheWait()
    {
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        composition.Start();
        HeadlessGame.StepUntil(composition, () => GameObject.Find(FirstCustomizationMenu.ObjectName) is { activeInHierarchy: true }
            && GameObject.Find(FirstCustomizationMenu.ObjectName)!.GetComponent<FirstCustomizationMenu>()!.HasFocus,
            () => "the first customization menu did not open:\n" + console);
        var menu = Find<FirstCustomizationMenu>(FirstCustomizationMenu.ObjectName);
        Assert.Equal(new[] { "SKIN", "EYES", "HAIR" }, menu.TabIds);

        Find<DwellaraButtonBase>(FirstCustomizationMenu.ObjectName + ".Random").onClick.Invoke();
        Find<DwellaraButtonBase>(FirstCustomizationMenu.ObjectName + ".Continue").onClick.Invoke();
        HeadlessGame.StepUntil(composition, () => !menu.IsVisible && !menu.IsTransitioning, () => "the menu did not close:\n" + console);
        var task = CareerSave.Hub() is not null ? GameObject.Find(nameof(Dwellara.Game.Tasks.TaskCustomCharacter))?.GetComponent<Dwellara.Game.Tasks.TaskCustomCharacter>() : null;
        Assert.True(task is { IsCompleted: true }, "the start-up still waits for the first look:\n" + console);
    }
}
