using System;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Game.Save;

/// <summary>
/// The boot task that loads the save document. It completes on load success; on a load error it announces
/// <see cref="SaveLoadErrorEvent"/> and waits, incomplete, for <see cref="Retry"/>.
/// </summary>
public class TaskLoadSave : Task, ISlotSaveLoadEventsListener
{
    private SlotSystem? _slotSystem;
    private IMessageBusGlobalSubscriber? _messageBus;

    /// <summary>The error of the last failed load; none while loading or after success.</summary>
    public string? LastError { get; private set; }

    [Inject]
    private void InjectLoadSave(SlotSystem slotSystem, IMessageBusGlobalSubscriber messageBus)
    {
        _slotSystem = slotSystem;
        _messageBus = messageBus;
    }

    public override void DoStart()
    {
        var slots = Required(_slotSystem);
        slots.Initialize();
        StartLoad();
    }

    /// <summary>Loads again after a load error; does nothing unless the last load failed.</summary>
    public void Retry()
    {
        if (LastError is null || IsCompleted)
            return;
        StartLoad();
    }

    public override void DoStop()
    {
        _slotSystem?.SetSaveLoadEventsListener(null);
        LastError = null;
    }

    public void OnLoadSuccess()
    {
        Required(_slotSystem).SetSaveLoadEventsListener(null);
        LastError = null;
        Complete();
    }

    public void OnLoadError(string error)
    {
        LastError = error ?? "";
        Log.Error("#Save# No readable copy of the save could be loaded: " + LastError);
        Required(_messageBus).Notify(new SaveLoadErrorEvent(LastError));
    }

    public void OnSaveSuccess()
    {
    }

    public void OnSaveError(string error)
    {
    }

    private void StartLoad()
    {
        LastError = null;
        var slots = Required(_slotSystem);
        slots.SetSaveLoadEventsListener(this);
        slots.Load();
    }

    private T Required<T>(T? service) where T : class =>
        service ?? throw new InvalidOperationException($"Task '{name}' ({nameof(TaskLoadSave)}) was not injected.");
}
