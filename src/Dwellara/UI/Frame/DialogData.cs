namespace Dwellara.UI.Frame;

public enum eTextSpeed
{
    SLOW = 0,
    NORMAL = 1,
    FAST = 2,
    INSTANT = 3,
}

public enum eExpression
{
    MOUTH_CLOSED = 0,
    MOUTH_OPEN = 1,
    SMILE = 2,
    SHY = 3,
    ANGRY = 4,
}

/// <summary>A line to say: the key of the text (and of an optional second line) in a localisation sheet, and how fast it types.</summary>
public sealed record TextData(string sheet, string text, string? subText = null, eTextSpeed textSpeed = eTextSpeed.NORMAL);

/// <summary>Who says it, with which face.</summary>
public sealed record CharacterData(string characterId, eExpression expression = eExpression.MOUTH_OPEN);

/// <summary>
/// Whether the dimmed background shows, and whether it keeps catching taps once the line is fully shown (while a line
/// types, the background always catches the tap that finishes it).
/// </summary>
public sealed record BackgroundData(bool backgroundVisible = true, bool blockUI = true);
