using System;

namespace Dwellara.Template.Clans;

/// <summary>Stands in while no clan feature is built: a reply that carries clan members fails to read, loudly.</summary>
public sealed class UnavailableClanMemberFactory : IClanMemberFactory
{
    public IClanMember Create() =>
        throw new NotSupportedException("A reply carries clan members, and this build has no clan feature to read them into.");
}
