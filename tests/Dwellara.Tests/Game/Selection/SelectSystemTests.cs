/*
 * Checks which objects the selection filter lets through. The test builds a SelectSystem on a
 * headless host, with a screen stub that reports no blocking, and asks Passes about one controller
 * whose type and object name come from the theory row. The calls must run in the order shown: the
 * filter is set after Initialize, lifted before the second Passes, and the system is disposed
 * last, when it must have stopped listening.
 */
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Selection;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.Analytics;
using Dwellara.UI.Framework;
using Xunit;
using Type = Dwellara.Game.Selection.SelectController.eType;

namespace Dwellara.Tests.Game.Selection;

public sealed class SelectSystemTests : System.IDisposable
{
    private readonly HeadlessHost _host = new(new CapturingLog());

    public void Dispose() => _host.Dispose();

    private sealed class NoScreens : IGameScreens
    {
        public bool IsOnMainMenu => true;

        public bool ShouldBlockSelectSystem() => false;

        public void Tick(float deltaTime)
        {
        }

        public void HideAllMenusInstantly()
        {
        }
    }

    /// <summary>
    /// A concrete filter such as SHOP_DECORATION passes its own type only. MANUAL_BLOCK goes by
    /// object name instead: with clickableObject "Mailbox", a MAILBOX named "OtherMailbox" is
    /// refused, while a controller of type MANUAL_BLOCK passes under another name.
    /// </summary>
    [Theory]
    [InlineData(Type.NONE, Type.CHARACTER, "Stylist", true)]
    [InlineData(Type.INVALID, Type.SHOP_DECORATION, "Sofa", false)]
    [InlineData(Type.SHOP_DECORATION, Type.SHOP_DECORATION, "Sofa", true)]
    [InlineData(Type.SHOP_DECORATION, Type.CHARACTER, "Stylist", false)]
    [InlineData(Type.MANUAL_BLOCK, Type.MAILBOX, "Mailbox", true)] // the object the tutorial names
    [InlineData(Type.MANUAL_BLOCK, Type.MAILBOX, "OtherMailbox", false)]
    [InlineData(Type.MANUAL_BLOCK, Type.MANUAL_BLOCK, "Anything", true)]
    public void TheFilter_LetsThroughOnlyWhatItAllows(Type filter, Type type, string objectName, bool passes)
    {
        var input = new GameObject("Events").AddComponent<FilteredInputModule>();
        input.clickableObject = "Mailbox";
        var log = new CapturingLog();
        var select = new SelectSystem(new AssertionSystem(new AssertionSystemSettings(), new IgnoringErrorReporter(), log, new StubApplication()),
            new NoScreens(), input);
        select.Initialize();
        select.Filter(filter);
        var controller = new GameObject(objectName).AddComponent<SelectController>();
        controller.type = type;

        Assert.Equal(passes, select.Passes(controller));
        select.Unfilter();
        Assert.True(select.Passes(controller));
        select.Dispose();
        Assert.False(select.IsListening);
    }
}
