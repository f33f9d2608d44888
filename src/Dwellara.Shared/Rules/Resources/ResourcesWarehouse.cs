/*
 * Keeps an integer amount per resource id beside the definitions that say how a resource is priced
 * in premium currency. Init and InitWithArray fill both dictionaries; Set, Spend and Store then
 * change amounts only. CalculateConversionToPremium looks up the definition and hands its
 * threshold and value arrays, paired by index, to either the stepped or the interpolated
 * calculation. Null or unknown resources yield zero, null or false rather than an exception.
 */
using System.Collections.Generic;

namespace Dwellara.Shared.Rules.Resources;

/// <summary>Resource amounts and definitions, with the conversion of any amount into premium currency.</summary>
public class ResourcesWarehouse
{
    /// <summary>
    /// An id that stands for no resource; its conversion price is 0 even if a definition exists
    /// under it.
    /// </summary>
    public const string NoResource = "none";

    /// <summary>
    /// May hold ids without a definition, since Set and Store do not check for one.
    /// </summary>
    public Dictionary<string, int> resources = new();
    public Dictionary<string, ResourceStaticModel> definitions = new();

    /// <summary>Reads a JSON array of resource definitions; malformed text raises a JSON error.</summary>
    public virtual void Init(string json)
    {
        InitWithArray(RulesJson.ReadArray<ResourceStaticModel>(json));
    }

    /// <summary>
    /// Merges into what is already there: ids in the array get their new definition and have their
    /// amount reset to initial, while other ids stay as they are.
    /// </summary>
    public virtual void InitWithArray(ResourceStaticModel?[]? resourcesDefinitions)
    {
        if (resourcesDefinitions == null)
            return;

        foreach (ResourceStaticModel? definition in resourcesDefinitions)
        {
            if (definition?.id == null)
                continue;
            definitions[definition.id] = definition;
            resources[definition.id] = definition.initial;
        }
    }

    /// <summary>
    /// Overwrites without a range check, so unlike Spend and Store it accepts a negative amount.
    /// </summary>
    public virtual void Set(string resource, int amount)
    {
        if (resource == null)
            return;
        resources[resource] = amount;
    }

    public virtual int Get(string resource)
    {
        if (resource == null)
            return 0;
        return resources.TryGetValue(resource, out int amount) ? amount : 0;
    }

    public virtual ResourceStaticModel? GetDefinition(string resource)
    {
        if (resource == null)
            return null;
        return definitions.TryGetValue(resource, out ResourceStaticModel? definition) ? definition : null;
    }

    public virtual bool Spend(string resource, int amount)
    {
        if (resource == null || amount < 0)
            return false;
        // An unknown resource counts as 0 held, so spending more than 0 of it fails and changes
        // nothing.
        int held = Get(resource);
        if (held < amount)
            return false;
        resources[resource] = held - amount;
        return true;
    }

    /// <summary>Adds a non-negative amount; refuses one that would overflow the 32-bit amount.</summary>
    public virtual bool Store(string resource, int amount)
    {
        if (resource == null || amount < 0)
            return false;
        // Summed as long so that the overflow can be seen before the amount is narrowed back to
        // int.
        long total = (long)Get(resource) + amount;
        if (total > int.MaxValue)
            return false;
        resources[resource] = (int)total;
        return true;
    }

    public virtual int GetPremium()
    {
        return Get(GetPremiumId());
    }

    /// <summary>
    /// Scans the definitions on each call. If several are marked premium, the last one enumerated
    /// wins; if none is, the result is empty.
    /// </summary>
    public virtual string GetPremiumId()
    {
        string premiumId = string.Empty;
        foreach (KeyValuePair<string, ResourceStaticModel> entry in definitions)
        {
            if (entry.Value.premium)
                premiumId = entry.Key;
        }
        return premiumId;
    }

    public virtual int CalculateConversionToPremium(string resource, int amount)
    {
        if (amount < 0 || resource == null || resource == NoResource)
            return 0;

        // An undefined resource has no price.
        ResourceStaticModel? definition = GetDefinition(resource);
        if (definition == null)
            return 0;

        return definition.interpolate_conversion
            ? InterpolatedValueByRange(amount, definition.premium_conversion_range, definition.premium_conversion_value)
            : ValueByRange(amount, definition.premium_conversion_range, definition.premium_conversion_value);
    }

    /// <summary>The value of the largest threshold the amount has reached; 0 below the first.</summary>
    public virtual int ValueByRange(int amount, int[]? ranges, int[]? values)
    {
        if (ranges == null || values == null || ranges.Length == 0 || amount < ranges[0])
            return 0;

        // Index 0 is a valid start because the amount has reached ranges[0]. With ranges {10, 50}
        // and values {1, 5}, an amount of 30 gives 1 and 50 gives 5. Among equal thresholds the
        // later index wins.
        int best = 0;
        for (int i = 0; i < ranges.Length; i++)
        {
            if (ranges[i] <= amount && ranges[i] >= ranges[best])
                best = i;
        }
        return best < values.Length ? values[best] : 0;
    }

    /// <summary>Linear price between the thresholds around the amount, rounded up; extrapolated past the last.</summary>
    public virtual int InterpolatedValueByRange(int amount, int[]? ranges, int[]? values)
    {
        if (ranges == null || values == null || ranges.Length == 0)
            return 0;

        int upper;
        int lowerThreshold;
        int lowerValue;
        if (amount < ranges[0])
        {
            // Below the first threshold the line starts at the origin: with a first threshold of
            // 10 worth 4, an amount of 3 gives 1.2, rounded up to 2.
            upper = 0;
            lowerThreshold = 0;
            lowerValue = 0;
        }
        else
        {
            // Looks for the smallest threshold above the amount. When there is none, the last
            // index stays, and the line through it is extended beyond it.
            upper = ranges.Length - 1;
            for (int i = 0; i < ranges.Length; i++)
            {
                if (ranges[i] > amount && ranges[i] < ranges[upper])
                    upper = i;
            }

            // The highest threshold reached, leaving out upper so that an amount past the end
            // still has two points to draw a line through.
            int lower = 0;
            for (int i = 0; i < ranges.Length; i++)
            {
                if (ranges[i] <= amount && i != upper && ranges[i] >= ranges[lower])
                    lower = i;
            }

            if (lower >= values.Length)
                return 0;
            lowerThreshold = ranges[lower];
            lowerValue = values[lower];
        }

        if (upper >= values.Length)
            return 0;
        int upperThreshold = ranges[upper];
        int upperValue = values[upper];

        // One threshold (or repeated ones) gives no line to follow: the upper point's value holds.
        if (upperThreshold == lowerThreshold)
            return upperValue;

        // With ranges {10, 50} and values {1, 5}, an amount of 30 gives t = 0.5 and a price of 3;
        // 90 gives t = 2 and a price of 9. The casts come before the subtractions, which keeps
        // them from overflowing int.
        double t = ((double)amount - lowerThreshold) / ((double)upperThreshold - lowerThreshold);
        return RulesMath.CeilToInt(t * upperValue + lowerValue * (1 - t));
    }
}
