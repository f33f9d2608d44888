/*
 * Hands the debug menus to the live GameEditor and supplies them with the game services they need.
 * Injection stores functions in static fields, and the menus, also static, call those functions
 * when they need a service. Menus and injection can therefore come in either order, and a menu
 * keeps its state when a later scene registers it again.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Template.Editor;

/// <summary>Registers the sample menus with the live editor when the scene starts, each one shared instance.</summary>
public class GameEditorRegister : Behaviour
{
    /// <summary>
    /// Until injection runs, the functions answer with an empty name or null. Menus() wraps each
    /// one in a lambda that reads the field at call time, so a menu made earlier still gets the
    /// function a later injection stores; passing the field itself would tie the menu to the old
    /// one.
    /// </summary>
    private static Func<string> _sceneControllerName = () => "";
    private static TestUIGameEditorMenu? _testUI;
    private static TestUIGameEditorMenu2? _testUI2;
    private static CoreServerGameEditorMenu? _coreServer;
    private static Func<Dwellara.Server.CallFactory?> _callFactory = () => null;
    private static InAppGameEditorMenu? _inApp;
    private static Func<InAppMenuServices?> _inAppServices = () => null;
    private static PlayerInfoGameEditorMenu? _player;
    private static Func<PlayerInfoServices?> _playerServices = () => null;

    [Inject]
    private void OnInject(Dwellara.Kernel.Tasks.Kernel kernel, Dwellara.Server.CallFactory callFactory, IContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        // The services are resolved when a menu asks for them, not during injection.
        _playerServices = () => new PlayerInfoServices(container.Resolve<Dwellara.Data.Models.IGameStaticModel>(), container.Resolve<Dwellara.Data.User.UserModel>(),
            container.Resolve<Dwellara.Data.User.UserController>(), container.Resolve<Dwellara.Kernel.Messaging.IMessageBusGlobalSubscriber>());
        _inAppServices = () => new InAppMenuServices(container.Resolve<Dwellara.Services.InApp.INativeInAppSystem>(),
            container.Resolve<Dwellara.Services.InApp.IInAppSystem>(), container.Resolve<Dwellara.Services.InApp.IInGameSystem>(),
            container.Resolve<Dwellara.Data.Models.IGameStaticModel>());
        ArgumentNullException.ThrowIfNull(kernel);
        _sceneControllerName = () => kernel.currentScene?.sceneControllerName ?? "";
        _callFactory = () => callFactory;
    }

    /// <summary>The sample menus in registration order, made on first use.</summary>
    public static IReadOnlyList<IGameEditorMenu> Menus() => new IGameEditorMenu[]
    {
        _testUI ??= new TestUIGameEditorMenu(() => _sceneControllerName()),
        _testUI2 ??= new TestUIGameEditorMenu2(),
        _coreServer ??= new CoreServerGameEditorMenu(() => _callFactory()),
        _inApp ??= new InAppGameEditorMenu(() => _inAppServices()),
        _player ??= new PlayerInfoGameEditorMenu(() => _playerServices()),
    };

    protected override void Start()
    {
        if (GameEditor.instance is not { } editor)
            return;
        // Registering again is harmless: RegisterMenu keeps the first menu under a name, and a new
        // editor receives the same shared instances.
        foreach (var menu in Menus())
            editor.RegisterMenu(menu);
    }
}
