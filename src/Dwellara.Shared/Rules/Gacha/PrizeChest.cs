using System;
using System.Globalization;

namespace Dwellara.Shared.Rules.Gacha;

/// <summary>One prize line of a chest: which category, how many draws, their chance and quantity range.</summary>
public class PrizeChest
{
    private readonly IRulesRandom random;

    public PrizeChest(IRulesRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        this.random = random;
    }

    public string category { get; set; } = "";

    public int qty { get; set; }

    /// <summary>"7" for exactly 7, "10-20" for 10 to 20 inclusive.</summary>
    public string force_qty { get; set; } = "";

    public double probability { get; set; } = 1;

    public bool highlight { get; set; }

    public virtual int GetMin()
    {
        var text = force_qty ?? "";
        var dash = text.IndexOf('-');
        return ParseOrZero(dash < 0 ? text : text.Substring(0, dash));
    }

    public virtual int GetMax()
    {
        var text = force_qty ?? "";
        var dash = text.IndexOf('-');
        return ParseOrZero(dash < 0 ? text : text.Substring(dash + 1));
    }

    /// <summary>Uniform in [GetMin(), GetMax()]; GetMin() when the range is inverted.</summary>
    public virtual int GetFinalQuantity()
    {
        var min = GetMin();
        var span = (long)GetMax() - min + 1;
        return (int)(min + random.Next(span));
    }

    private static int ParseOrZero(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
