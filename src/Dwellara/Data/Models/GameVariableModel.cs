using System;
using System.Globalization;
using Dwellara.Engine.Logging;
using Newtonsoft.Json;

namespace Dwellara.Data.Models;

/// <summary>
/// A named server value with a type tag. A read asks for one type with a default; a wrong tag or a value that
/// does not parse gives the default and one error line.
/// </summary>
public class GameVariableModel
{
    /// <summary>The date pattern: a 12-hour hour without a marker, so 12 stands for hour 0.</summary>
    public const string DateTimePattern = "yyyy-MM-dd hh:mm";

    private IVariableImage? _finalImage;

    [JsonProperty("name")]
    public string? Name { get; set; }

    [JsonProperty("type")]
    public string? Type { get; set; }

    /// <summary>The value as text; for an image, the file's path relative to the data bucket.</summary>
    [JsonProperty("value")]
    public string? Value { get; set; }

    public long GetAsLong(long defaultValue, ILog log)
    {
        if (!HasType(GameVariableType.TYPE_LONG, " as an int variable, it's of type ", log))
            return defaultValue;
        if (long.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            return value;
        return Unparsable(defaultValue, log);
    }

    public string? GetAsString(string? defaultValue, ILog log) =>
        HasType(GameVariableType.TYPE_STRING, " as an string variable, it's of type ", log) ? Value : defaultValue;

    /// <summary>The date and time with no time zone attached.</summary>
    public DateTime GetAsDateTime(DateTime defaultValue, ILog log)
    {
        if (!HasType(GameVariableType.TYPE_DATETIME, " as an DateTime variable, it's of type ", log))
            return defaultValue;
        if (DateTime.TryParseExact(Value, DateTimePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value))
            return DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
        return Unparsable(defaultValue, log);
    }

    public double GetAsDouble(double defaultValue, ILog log)
    {
        if (!HasType(GameVariableType.TYPE_FLOAT, " as an double variable, it's of type ", log))
            return defaultValue;
        const NumberStyles styles = NumberStyles.Float | NumberStyles.AllowThousands;
        if (double.TryParse(Value, styles, CultureInfo.InvariantCulture, out var value))
            return value;
        return Unparsable(defaultValue, log);
    }

    /// <summary>The final image once it has been loaded.</summary>
    public IVariableImage? GetAsSprite(IVariableImage? defaultValue, ILog log)
    {
        if (!HasType(GameVariableType.TYPE_IMAGE, " as an sprite variable, it's of type ", log))
            return defaultValue;
        if (_finalImage is not null)
            return _finalImage;
        log.Error("Unable to download image for " + Name + ", returning provided default value.");
        return defaultValue;
    }

    public void SetFinalImage(IVariableImage? picture) => _finalImage = picture;

    private bool HasType(string required, string wording, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.Equals(Type, required, StringComparison.Ordinal))
            return true;
        log.Error("Trying to read " + Name + wording + Type + ". Returning default value");
        return false;
    }

    private T Unparsable<T>(T defaultValue, ILog log)
    {
        log.Error("Unable to parse server value for " + Name + ", returning provided default value.");
        return defaultValue;
    }
}
