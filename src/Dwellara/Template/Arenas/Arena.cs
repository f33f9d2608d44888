namespace Dwellara.Template.Arenas;

/// <summary>An arena entity made from its definition.</summary>
public class Arena
{
    public Arena(ArenaStaticModel template)
    {
        Template = template;
    }

    public ArenaStaticModel Template { get; }
}
