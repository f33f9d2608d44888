namespace Dwellara.Template.Clans;

/// <summary>Makes empty clan members for the JSON facade to fill.</summary>
public interface IClanMemberFactory
{
    IClanMember Create();
}
