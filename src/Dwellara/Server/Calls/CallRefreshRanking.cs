using System;
using Dwellara.Engine.Injection;
using Dwellara.Server.Seams;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/User/RefreshRanking": refreshes the rankings.</summary>
public class CallRefreshRanking : CallBase
{
    private ICallRankingData? _rankingData;
    private CoreServerSettings? _serverSettings;

    /// <summary>The ranking controller's state; a reply's "rankingData" is merged into it in place.</summary>
    public ICallRankingData rankingData => _rankingData ?? throw NotInjected();

    [JsonIgnore]
    public CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [Inject]
    private void OnInject(CoreServerSettings serverSettings, ICallRankingData rankingData)
    {
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _rankingData = rankingData ?? throw new ArgumentNullException(nameof(rankingData));
        command = "/User/RefreshRanking";
        AddSession(serverSettings);
    }

    public sealed class Factory : CallCreator<CallRefreshRanking>
    {
    }
}
