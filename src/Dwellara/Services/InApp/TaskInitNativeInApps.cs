using System;
using System.Collections;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Routines;
using Dwellara.Kernel.Tasks;
using Dwellara.Template.Sales;

namespace Dwellara.Services.InApp;

/// <summary>
/// Boot task that readies purchasing on every run of its graph, a restart included: it waits for the store layer to
/// start, then initialises the store purchases, the sales and the in-game purchases, in that order.
/// </summary>
public class TaskInitNativeInApps : Task
{
    private INativeInAppSystem? _nativeInAppSystem;
    private IInAppSystem? _inAppSystem;
    private ISalesSystem? _salesSystem;
    private IInGameSystem? _inGameSystem;

    [Inject]
    private void InjectInApps(INativeInAppSystem nativeInAppSystem, IInAppSystem inAppSystem, IInGameSystem inGameSystem,
        ISalesSystem? salesSystem = null)
    {
        _nativeInAppSystem = nativeInAppSystem;
        _inAppSystem = inAppSystem;
        _inGameSystem = inGameSystem;
        _salesSystem = salesSystem;
    }

    public override void DoStart()
    {
        dontRunAgain = false;
        if (_nativeInAppSystem is null || _inAppSystem is null || _inGameSystem is null)
            throw new InvalidOperationException($"{name} has no purchase services: inject it through the container.");
        StartCoroutine(Run(_nativeInAppSystem.Initialize()));
    }

    private IEnumerator Run(System.Threading.Tasks.Task storeStart)
    {
        yield return new WaitUntil(() => storeStart.IsCompleted);
        // A store that failed to start leaves purchases unavailable; the boot goes on.
        if (storeStart.Exception is { } failure)
            Log.Error("#InApp# The store layer failed to start: " + failure.GetBaseException().Message);
        _inAppSystem!.Initialize();
        _salesSystem?.Initialize();
        _inGameSystem!.Initialize();
        Complete();
    }
}
