using System;
using Dwellara.Engine.Injection;
using Dwellara.Server.Seams;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/User/RefreshRanking": refreshes the rankings.</summary>
public class CallRefreshRanking : SessionCall
{
    private ICallRankingData? _rankingData;

    /// <summary>The ranking controller's state; a reply's "rankingData" is merged into it in place.</summary>
    public ICallRankingData rankingData => _rankingData ?? throw NotInjected();

    public CallRefreshRanking() : base("/User/RefreshRanking")
    {
    }

    [Inject]
    private void OnInject(ICallRankingData rankingData)
    {
        _rankingData = rankingData;
    }

    public sealed class Factory : CallCreator<CallRefreshRanking>
    {
    }
}
