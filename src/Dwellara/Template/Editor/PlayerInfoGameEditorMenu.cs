using System;
using System.Numerics;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Gui;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Template.Editor;

/// <summary>The services the player menu works with, found when it is first enabled.</summary>
public sealed record PlayerInfoServices(IGameStaticModel GameStaticModel, UserModel User, UserController UserController, IMessageBusGlobalSubscriber MessageBus);

/// <summary>
/// "Player": register a new account or log in as another id (both restart the game through the sync error), the
/// account's id and its resources.
/// </summary>
public sealed class PlayerInfoGameEditorMenu : IGameEditorMenu
{
    private readonly Func<PlayerInfoServices?> _resolve;
    private PlayerInfoServices? _services;
    private Vector2 _scroll;
    private bool _resourcesOpen;

    public PlayerInfoGameEditorMenu(Func<PlayerInfoServices?> resolve)
    {
        _resolve = resolve ?? throw new ArgumentNullException(nameof(resolve));
    }

    public string name => "Player";
    public bool showInMenuBar => true;

    /// <summary>The edited local user id.</summary>
    public string localUserId = "";

    public void Enable()
    {
        _services ??= _resolve();
        localUserId = _services?.GameStaticModel.LocalUserId ?? "";
    }

    public void Disable()
    {
    }

    /// <summary>Forgets the stored id and restarts: the game registers a new account.</summary>
    public void Register() => Restart("");

    /// <summary>Stores the edited id and restarts as that account; the server refuses an id it never issued.</summary>
    public void Relogin() => Restart(localUserId.Trim());

    private void Restart(string id)
    {
        if (_services is not { } services)
            return;
        services.GameStaticModel.LocalUserId = id;
        services.MessageBus.Notify(new SyncErrorEvent(0));
    }

    public void DrawEditor()
    {
        var settings = GameEditor.instance?.settings;
        _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Width(settings?.menuWidth ?? 250), GUILayout.Height(settings?.menuHeight ?? 400));
        if (GUILayout.Button("Register"))
            Register();
        if (GUILayout.Button("Relogin"))
            Relogin();
        localUserId = GameEditorUI.TextField("LocalUserId", localUserId);
        GUILayout.Label("ID: " + (_services?.User.id_user ?? ""));
        _resourcesOpen = GameEditorUI.StartCollapse("Resources", _resourcesOpen);
        if (_resourcesOpen && _services is { } services)
        {
            foreach (var resource in services.GameStaticModel.Resources)
                GUILayout.Label(resource + " " + services.UserController.GetResourceAmount(resource));
        }
        GameEditorUI.EndCollapse();
        GUILayout.EndScrollView();
    }

    public void DrawGizmos()
    {
    }
}
