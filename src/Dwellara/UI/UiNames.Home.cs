namespace Dwellara.UI;

/// <summary>The names of the street's purchase popup, the gift popup and the room editor, as the tutorials address them.</summary>
public static partial class UiNames
{
    public const string ConfirmDecorationPopup = "ConfirmDecorationPopup";
    public const string ConfirmDecorationBuy = ConfirmDecorationPopup + ".Buy";
    public const string ConfirmDecorationClose = ConfirmDecorationPopup + ".Close";

    public const string ReceiveGiftPopup = "ReceiveGiftPopup";
    public const string ReceiveGiftContinue = ReceiveGiftPopup + ".Continue";

    public const string RoomEditorMenu = "RoomEditorMenu";
    public const string RoomEditorClose = RoomEditorMenu + ".Close";
    public const string RoomEditorPlacement = RoomEditorMenu + ".Placement";
    public const string RoomEditorPlacementOk = RoomEditorPlacement + ".Ok";

    /// <summary>A piece's tile in the room editor's list, by decoration id after this prefix.</summary>
    public const string RoomEditorPiecePrefix = "DecorationEditorWidget_";
}
