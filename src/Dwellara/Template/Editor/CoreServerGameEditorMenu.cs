/*
 * Draws a menu with one button that sends an echo call and a label that follows it from not sent,
 * through sent, to success or fail. Enable puts the label back to its start each time GameEditor
 * opens the menu.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Gui;
using Dwellara.Server;

namespace Dwellara.Template.Editor;

/// <summary>"CoreServer": an echo round trip to the game server, with its outcome.</summary>
public sealed class CoreServerGameEditorMenu : IGameEditorMenu
{
    public const string NotSent = "Not sent";
    public const string Sent = "Sent, not replied";
    public const string Success = "echo success";
    public const string Fail = "echo fail";
    public const string Voice = "Echo test string";

    /// <summary>
    /// Asked again at each send, so the menu can be built before a call factory exists; a null
    /// answer counts as a failed echo.
    /// </summary>
    private readonly Func<CallFactory?> _callFactory;
    private Vector2 _scroll;

    public CoreServerGameEditorMenu(Func<CallFactory?> callFactory)
    {
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
    }

    public string name => "CoreServer";
    public bool showInMenuBar => true;

    /// <summary>The status label's text.</summary>
    public string status { get; private set; } = NotSent;

    public void Enable() => status = NotSent;

    public void Disable()
    {
    }

    /// <summary>Sends the echo; the status follows its outcome.</summary>
    public void SendEcho()
    {
        if (_callFactory()?.Create<CallEcho>() is not { } call)
        {
            status = Fail;
            return;
        }
        call.voice = Voice;
        // Set before Call, because a callback that runs inside Call would otherwise have its
        // outcome overwritten by this text.
        status = Sent;
        call.Call(_ => status = Success, _ => status = Fail);
    }

    public void DrawEditor()
    {
        var settings = GameEditor.instance?.settings;
        // Falls back to 250 by 400 when no editor is live.
        _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Width(settings?.menuWidth ?? 250), GUILayout.Height(settings?.menuHeight ?? 400));
        if (GUILayout.Button("Echo"))
            SendEcho();
        GUILayout.Label(status);
        GUILayout.EndScrollView();
    }

    public void DrawGizmos()
    {
    }
}
