using System.Collections.Generic;

namespace Dwellara.Data.User;

/// <summary>The funnel names; a name's position is the funnel number the server assigns.</summary>
public sealed class FunnelSettings
{
    public List<string> funnelNames = new();
}
