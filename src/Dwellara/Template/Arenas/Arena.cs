using System;
using Dwellara.Kernel.Utils;

namespace Dwellara.Template.Arenas;

/// <summary>An arena entity made from its definition.</summary>
public class Arena : IModel
{
    public Arena(ArenaStaticModel template)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public ArenaStaticModel Template { get; }

    public string Id
    {
        get => Template.id ?? "";
        set => Template.id = value;
    }

    public int MinElo => Template.min_elo;

    public int MaxElo => Template.max_elo;

    public string? GachaOnWinId => Template.gacha_on_win;

    /// <summary>Whether the band holds the Elo: the lower bound is inside, the upper one outside.</summary>
    public bool Holds(int elo) => elo >= MinElo && elo < MaxElo;
}
