/*
 * Boots the whole game headlessly and checks that its UI is bound, starts hidden, answers its keys
 * and uses unambiguous element names. EnterGame does the boot and hands back the host, the UI
 * system and the development menu; the tests that use it then own the host and dispose it. The
 * last test needs no engine and reads the name constants by reflection.
 */
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Root;
using Dwellara.Tests.Kernel.Scenes;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI;
using Dwellara.UI.Development;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Tests.UI;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel, which keeps these boots apart from other
/// tests in it.
/// </summary>
[Collection(InjectionSystemCollection.Name)]
public sealed class GameUiTests
{
    private static (KernelTestHost Host, UISystem Ui, DevelopmentMenu Menu) EnterGame()
    {
        var host = new KernelTestHost(localization: new DictionaryLocalization());
        var kernel = DwellaraRoot.Boot(host.Engine, host.Contexts, GameScenes.CreateKernelSettings(), new GameSettings());
        // Waits at most 60 frames for two conditions: the game scene is current and the scene
        // change has ended. Before the first scene exists, currentScene is null and the comparison
        // is simply false.
        host.Host.RunUntil(() => kernel.currentScene?.id == GameScenes.GameSceneId && !kernel.changingMainScene, maxFrames: 60);
        host.Host.Step();
        var ui = GameObject.Find(UiNames.UISystem)!.GetComponent<UISystem>()!;
        // The menu starts inactive, so a search limited to active objects would miss it.
        var menu = EngineObject.FindObjectOfType<DevelopmentMenu>(includeInactive: true)!;
        return (host, ui, menu);
    }

    [Fact]
    public void GameScene_HasTheUi_BoundAndInitialised_WithTheDevelopmentMenuHidden()
    {
        var (host, ui, menu) = EnterGame();
        // The host arrives inside a tuple, so a second variable is needed to have it disposed at
        // the end of the test.
        using var _ = host;

        var container = SceneManager.GetActiveScene().context!.Container;
        Assert.Same(ui, container.Resolve<UISystem>());
        Assert.Same(ui.InputModule, container.Resolve<FilteredInputModule>());
        Assert.Contains("#UI# Adjusting ui for non-notch device.", host.Capture.Lines(Engine.Logging.LogLevel.Info));
        Assert.False(menu.gameObject.activeSelf);
        Assert.True(menu.IsInitialized);
        Assert.Equal(0, ui.StackCount);
    }

    [Fact]
    public void TheDevelopmentMenusLongestLine_FitsItsBox()
    {
        var (host, _, menu) = EnterGame();
        using var _ = host;
        var info = menu._info!;

        // The text is set before measuring, because preferredHeight depends on it.
        info.text = DevelopmentMenu.PromoteRefusedText;

        Assert.True(info.preferredHeight <= info.rectTransform.rect.height,
            $"the refused promotion needs {info.preferredHeight} of {info.rectTransform.rect.height}");
    }

    [Fact]
    public void DevelopmentKey_OpensTheMenuOnTheStack_AndEscapeClosesIt()
    {
        var (host, ui, menu) = EnterGame();
        using var _ = host;
        var input = Engine.Hosting.WorldFacilities.Of(host.Engine).Input;

        input.KeyDown(DevelopmentMenuLauncher.OpenKey);
        host.Host.Advance(0.5f);
        Assert.True(menu.IsVisible);
        Assert.Same(menu, ui.TopMostMenu);
        // Compared with the configured start value and not with a literal, so the scene may set
        // another number.
        Assert.Equal(ui._menusInitialSortOrder, menu.canvas!.sortingOrder);

        // The open key is released first, so that it isn't still held while Escape closes the
        // menu.
        input.KeyUp(DevelopmentMenuLauncher.OpenKey);
        input.KeyDown(KeyCode.Escape);
        host.Host.Advance(0.5f);

        Assert.False(menu.IsVisible);
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(0, ui.StackCount);
    }

    [Fact]
    public void OpenMenu_EveryActiveUiElement_HasAUniqueNameWithoutASlash()
    {
        var (host, ui, menu) = EnterGame();
        using var _ = host;
        // Opened first so that the menu's own elements are active and take part in the name check.
        ui.ShowMenu(menu, false);
        host.Host.Advance(0.5f);

        var names = new System.Collections.Generic.List<string>();
        foreach (var t in GameObject.Find(UiNames.UiRoot)!.GetComponentsInChildren<Engine.UI.RectTransform>())
            names.Add(t.gameObject.name);

        Assert.Contains(UiNames.DevelopmentMenuClose, names);
        Assert.DoesNotContain(names, n => n.Contains('/'));
        // A set drops repeats, so equal counts mean that no name occurs twice.
        Assert.Equal(names.Count, new System.Collections.Generic.HashSet<string>(names).Count);
    }

    [Fact]
    public void UiNames_AreDistinctAndHoldNoSlash()
    {
        var values = new System.Collections.Generic.List<string>();
        foreach (var field in typeof(UiNames).GetFields())
        {
            // Picks the public string constants; static fields that aren't constants are passed
            // over.
            if (field.IsLiteral && field.FieldType == typeof(string))
                values.Add((string)field.GetRawConstantValue()!);
        }

        // Also guards the checks below, which would pass on an empty list if the loop had found
        // nothing.
        Assert.Contains(nameof(DevelopmentMenu), values);
        Assert.DoesNotContain(values, v => v.Contains('/'));
        Assert.Equal(values.Count, new System.Collections.Generic.HashSet<string>(values).Count);
        // Row joins prefix and id with a dot and refuses an id that contains a slash.
        Assert.Equal("Shop.Item.sofa_01", UiNames.Row("Shop.Item", "sofa_01"));
        Assert.Throws<System.ArgumentException>(() => UiNames.Row("Shop.Item", "sets/sofa"));
    }
}
