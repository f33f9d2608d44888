using System;
using System.Collections.Generic;
using System.Linq;

namespace Dwellara.Shared.Rules.Gacha;

/// <summary>Draws prizes from the gachas of a definition: a chest by weight, then its prize lines.</summary>
public class GachaRulesController
{
    private const int ProbabilityScale = 10000;
    private const int UniqueAttempts = 15;

    private readonly IRulesRandom random;

    public GachaRulesController(IRulesRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        this.random = random;
    }

    /// <summary>The definition read last; null until one is set.</summary>
    public GachaDefinition? definition { get; protected set; }

    public Dictionary<string, Category> categories { get; } = new();

    public Dictionary<string, List<Chest>> gachas { get; } = new();

    /// <summary>
    /// Reads a definition: its categories and gachas replace those of the same name, others stay.
    /// False, with nothing changed, when the text is not a gacha definition.
    /// </summary>
    public virtual bool SetDefinition(string json)
    {
        if (!GachaDefinition.TryParse(json, out var read))
            return false;

        definition = read;
        foreach (var (name, entries) in read.Categories)
            categories[name] = new Category(entries, random);
        foreach (var (name, chests) in read.Gachas)
            gachas[name] = chests.Select(BuildChest).ToList();
        return true;
    }

    /// <summary>A chest of the gacha chosen by weight; null when there is none to choose.</summary>
    public virtual Chest? GetRandomChest(string gachaName)
    {
        if (!gachas.TryGetValue(gachaName, out var chests))
            return null;

        long total = chests.Sum(c => (long)c.weight);
        if (total <= 0)
            return null;

        var r = random.Next(total);
        long running = 0;
        foreach (var chest in chests)
        {
            running += chest.weight;
            if (running > r)
                return chest;
        }
        return null;
    }

    /// <summary>The drawn prizes as a JSON array; null for an unknown gacha or one with no chest to choose.</summary>
    public virtual string? Launch(string gachaName)
    {
        var chest = GetRandomChest(gachaName);
        if (chest is null)
            return null;

        var results = new List<PrizeResult>();
        // Per 1-based line position, the prizes that were new when drawn, latest first.
        var columns = new Dictionary<int, List<PrizeResult>>();
        for (var position = 1; position <= chest.prizes.Count; position++)
        {
            var line = chest.prizes[position - 1];
            var column = new List<PrizeResult>();
            columns[position] = column;
            DrawLine(line, results, column);
        }

        if (chest.force_total > 0)
            ForceTotal(chest, columns);

        return RulesJson.Serialize(results);
    }

    public virtual void RemoveJsonFromCategoriesPrizes(string json)
    {
        foreach (var category in categories.Values)
            category.RemoveJsonFromPrizes(json);
    }

    private void DrawLine(PrizeChest line, List<PrizeResult> results, List<PrizeResult> column)
    {
        // A line whose category is missing or empty has nothing to give.
        if (line.qty <= 0 || !categories.TryGetValue(line.category, out var category) || category.prizes.Count == 0)
            return;

        for (var draw = 0; draw < line.qty; draw++)
        {
            // Written so that a NaN probability never draws.
            if (!(random.Next(ProbabilityScale) < line.probability * ProbabilityScale))
                return;

            PrizeResult? prize = null;
            for (var attempt = 0; attempt < UniqueAttempts; attempt++)
            {
                prize = DrawPrize(line, category);
                if (!results.Any(p => SamePrize(p, prize)))
                {
                    column.Insert(0, prize);
                    break;
                }
            }
            results.Add(prize!);
        }
    }

    private PrizeResult DrawPrize(PrizeChest line, Category category)
    {
        var entry = category.GetRandomPrize()!;
        var json = entry.json ?? "";
        if (json.StartsWith('%'))
        {
            var choices = json.Substring(1).Split(',');
            json = choices[random.Next(choices.Length)];
        }

        return new PrizeResult
        {
            type = entry.type ?? "",
            json = json,
            highlight = line.highlight,
            value = line.GetFinalQuantity(),
            min = line.GetMin(),
            max = line.GetMax(),
        };
    }

    private static void ForceTotal(Chest chest, Dictionary<int, List<PrizeResult>> columns)
    {
        // A position listed twice is still one line; positions naming no line add nothing.
        var forced = chest.force_qty_columns.Distinct()
            .Where(columns.ContainsKey)
            .Select(p => columns[p])
            .ToList();

        long sum = forced.SelectMany(c => c).Sum(p => (long)p.value);
        var diff = chest.force_total - sum;
        foreach (var prize in forced.SelectMany(c => c))
        {
            if (diff == 0)
                return;
            var c = prize.value + diff;
            long adjusted = diff < 0 ? Math.Max(c, prize.min) : Math.Min(c, prize.max);
            prize.value = (int)adjusted;
            diff = c - adjusted;
        }
    }

    private static bool SamePrize(PrizeResult a, PrizeResult b) =>
        string.Equals(a.type, b.type, StringComparison.Ordinal) && string.Equals(a.json, b.json, StringComparison.Ordinal);

    private Chest BuildChest(GachaChestDefinition source) => new()
    {
        id = source.Id,
        weight = source.Weight,
        force_total = source.ForceTotal,
        force_qty_columns = new List<int>(source.ForceTotalColumns),
        prizes = source.Prizes.Select(p => new PrizeChest(random)
        {
            category = p.Category,
            qty = p.Qty,
            force_qty = p.ForceQty,
            probability = p.Probability,
            highlight = p.Highlight,
        }).ToList(),
    };
}
