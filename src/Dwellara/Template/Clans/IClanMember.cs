namespace Dwellara.Template.Clans;

/// <summary>A member of a clan as the server describes it; the clan records give it its members.</summary>
public interface IClanMember
{
    string? Id { get; }

    string? nick { get; }

    int elo { get; }

    int level { get; }
}
