using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Time;
using Dwellara.Root.GameScene;
using Dwellara.Template.Editor;
using Xunit;

namespace Dwellara.Desktop.Tests;

public sealed class GameEditorOverlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-editor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheGameSceneOfADevelopmentRun_HasTheOverlay_WithItsMenus_AndALongPressOverTheMainScreenShowsIt()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        composition.Start();
        HeadlessGame.StepUntil(composition, () => GameEditor.instance is not null && GameEditor.instance.menuBarMenus.Count > 0,
            () => "the overlay did not start in the game scene:\n" + console);

        var editor = GameEditor.instance!;
        Assert.Equal(GameEditorPart.ObjectName, editor.gameObject.name);
        Assert.True(editor.developmentBuild);
        Assert.Same(HeadlessGame.Resolve<GameEditorSettings>(), editor.settings);
        Assert.Equal(new[] { "TestUI" }, editor.menuBarMenus.Select(m => m.name));
        Assert.False(editor.isShown);

        var input = WorldFacilities.Of(composition.Engine).Input;
        var at = new Vector2(200, 600);
        input.PointerDown(InputSystem.MousePointerId, at);
        for (var i = 0; i < 70; i++)
            HeadlessGame.Step(composition);
        input.PointerUp(InputSystem.MousePointerId, at);
        HeadlessGame.Step(composition);

        Assert.True(editor.isShown, console.ToString());
    }
}
