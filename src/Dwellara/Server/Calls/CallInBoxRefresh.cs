using System;
using Dwellara.Engine.Injection;
using Dwellara.Server.Seams;

namespace Dwellara.Server.Calls;

/// <summary>"/InBox/Refresh": refreshes the player's inbox.</summary>
public class CallInBoxRefresh : CallBase
{
    private ICallUserModel? _player;
    private ICallDynamicModel? _dynamicData;

    public CallInBoxRefresh(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/InBox/Refresh";
        AddSession(serverSettings);
    }

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public ICallUserModel player => _player ?? throw NotInjected();

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public ICallDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    [Inject]
    private void OnInject(ICallUserModel player, ICallDynamicModel dynamicData)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
    }

    public sealed class Factory : CallCreator<CallInBoxRefresh>
    {
    }
}
