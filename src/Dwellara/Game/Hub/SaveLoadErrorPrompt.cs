using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Game.Save;
using Dwellara.Kernel.Messaging;
using Dwellara.UI;
using Dwellara.UI.Frame;

namespace Dwellara.Game.Hub;

/// <summary>When no readable copy of the save could be loaded: the failure screen says why and offers to load again.</summary>
public class SaveLoadErrorPrompt : Behaviour
{
    public const string TaskName = nameof(TaskLoadSave);

    /// <summary>Loads the save again; the scene sets it to the load task's retry.</summary>
    public Action? retry;

    private IMessageBusGlobalSubscriber? _messageBus;

    [Inject]
    public void InjectPrompt(IMessageBusGlobalSubscriber messageBus)
    {
        _messageBus = messageBus;
        messageBus.SubscribeToGlobalBus<SaveLoadErrorEvent>(OnLoadError);
    }

    protected override void OnDestroy() => _messageBus?.UnSubscribeFromGlobalBus<SaveLoadErrorEvent>(OnLoadError);

    private void OnLoadError(IMessageBusEvent e)
    {
        var error = ((SaveLoadErrorEvent)e).error;
        var again = retry ?? throw new InvalidOperationException("The save's error prompt has nothing to retry.");
        BootFailureScreen.ShowWithRetry(TaskName, "the save could not be loaded (" + error + ")", again);
    }
}
