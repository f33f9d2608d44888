using System;
using Dwellara.Server;
using Newtonsoft.Json;

namespace Dwellara.Data.Goals;

/// <summary>"/Goal/Reach": tells the server a goal was reached. No reply member is read.</summary>
public class CallReach : SessionCall
{
    public CallReach() : base("/Goal/Reach")
    {
    }

    /// <summary>"goal_id": text.</summary>
    [JsonIgnore]
    public string GoalId
    {
        set => AddParameter("goal_id", value);
    }

    public sealed class Factory : CallCreator<CallReach>
    {
    }
}
