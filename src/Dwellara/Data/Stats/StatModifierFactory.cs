using System.Globalization;

namespace Dwellara.Data.Stats;

/// <summary>
/// Makes modifiers, and reads the short modifier texts of the game data: a number adds, "*" and a number
/// multiplies, "%" and a number is a percentage of the Equipped value acting on the Modified value.
/// </summary>
public sealed class StatModifierFactory
{
    public StatModifier CreateAddModifier(StatType type, string id, float value, bool permanent, EStatValueType layer) =>
        new AddStatModifier(type, id, value, permanent, layer);

    public StatModifier CreateMultModifier(StatType type, string id, float value, bool permanent, EStatValueType layer) =>
        new MultiplyStatModifier(type, id, value, permanent, layer);

    public StatModifier CreateSubModifier(StatType type, string id, float value, bool permanent, EStatValueType layer) =>
        new AddStatModifier(type, id, -value, permanent, layer);

    public StatModifier CreateSubMultModifier(StatType type, string id, float value, bool permanent, EStatValueType layer) =>
        new MultiplyStatModifier(type, id, -value, permanent, layer);

    /// <summary>
    /// The modifier of a text; numbers use a decimal point whatever the device's culture. A text that is no
    /// finite number gives <see cref="StatModifier.NullModifier"/>.
    /// </summary>
    public StatModifier Parse(string? text, StatType type, bool permanent, bool round, EStatValueType layer)
    {
        if (text is null)
            return StatModifier.NullModifier;
        var lowered = text.ToLowerInvariant();
        var prefix = lowered.Length > 0 && lowered[0] is '%' or '*' ? lowered[0] : '\0';
        var number = prefix == '\0' ? lowered : lowered.Substring(1);
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            return StatModifier.NullModifier;

        return prefix switch
        {
            '%' when round => new RoundedPercentageStatModifier(type, "", value, permanent, EStatValueType.Modified),
            '%' => new PercentageStatModifier(type, "", value, permanent, EStatValueType.Modified),
            '*' => new MultiplyStatModifier(type, "", value, permanent, layer),
            _ => new AddStatModifier(type, "", value, permanent, layer),
        };
    }
}
