/*
 * Builds a project context from the message bus installer alone and checks what its container
 * hands out and how long the bus lives. Both tests get a built context from Built, reach its
 * container through the ISceneContext interface, and resolve the shared bus and the controller
 * from it. The second test resolves before it disposes the context, because it needs both objects
 * in hand afterwards.
 */
using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Messaging;
using Xunit;

namespace Dwellara.Tests.Kernel.Messaging;

public sealed class DIMessageBusInstallerTests
{
    private sealed record Ping : IMessageBusEvent;

    private static ProjectContext Built()
    {
        var context = new ProjectContext(new IInstaller[] { new DIMessageBusInstaller() }, new Log(CultureProvider.EnUs, new CaptureLogSink()));
        context.Build();
        return context;
    }

    [Fact]
    public void TheSharedBus_IsOneInstanceUnderItsTypeAndItsInterfaces_AndTheControllerFrontsIt()
    {
        var context = Built();
        var container = ((ISceneContext)context).Container;

        var bus = container.Resolve<MessageBus>();
        Assert.Same(bus, container.Resolve<IMessageBus>());
        Assert.Same(bus, container.Resolve<IDisposable>());
        var controller = Assert.IsType<MessageBusController>(container.Resolve<IMessageBusGlobalSubscriber>());
        Assert.Same(bus, controller.LocalBus);
        // The concrete controller type has no binding of its own, so code must ask for the
        // subscriber interface.
        Assert.Null(container.TryResolve<MessageBusController>());
        Assert.Empty(context.FindUnresolvableBindings());
    }

    [Fact]
    public void DisposingTheContext_DisposesTheSharedBus_ButNotTheController()
    {
        var context = Built();
        var container = ((ISceneContext)context).Container;
        var bus = container.Resolve<MessageBus>();
        var controller = (MessageBusController)container.Resolve<IMessageBusGlobalSubscriber>();
        var heard = 0;
        controller.SubscribeToGlobalBus<Ping>(_ => heard++);

        context.Dispose();

        // A refused subscription is the sign that the bus has been disposed.
        Assert.Throws<ObjectDisposedException>(() => bus.Subscribe<Ping>(_ => { }));
        // The controller still delivers to its global bus while its local bus is disposed, so
        // heard goes from 0 to 1.
        controller.Notify(new Ping());
        Assert.Equal(1, heard);
        Assert.NotNull(controller.GlobalBus);
    }
}
