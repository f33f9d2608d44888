namespace Dwellara.UI.Frame;

/// <summary>One item already received (a decoration or a custom part), for the gift popup; the popup grants nothing.</summary>
public sealed record GiftData(GiftData.eGiftType giftType, string giftId)
{
    public enum eGiftType
    {
        DECORATION = 0,
        CUSTOM_PART = 1,
    }

    public static GiftData Decoration(string id) => new(eGiftType.DECORATION, id);

    public static GiftData CustomPart(string id) => new(eGiftType.CUSTOM_PART, id);
}
