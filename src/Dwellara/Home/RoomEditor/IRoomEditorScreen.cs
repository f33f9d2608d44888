using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;

namespace Dwellara.Home.RoomEditor;

/// <summary>What the room editor needs of its screen: opening and closing it, and which face it shows.</summary>
public interface IRoomEditorScreen
{
    /// <summary>Shows the screen over the room being edited; nothing when it already shows.</summary>
    void Open();

    /// <summary>Hides the screen when it shows.</summary>
    void Close();

    /// <summary>The storage list and the room arrows.</summary>
    void ShowBaseContent(DecorationStaticModel.eDecorationType type);

    /// <summary>The selected piece's panel: its set, its points, rotate, store, cancel and done.</summary>
    void ShowPlacementContent(DecorationDynamicModel decoration);

    /// <summary>The storage list again, after a piece went in or out.</summary>
    void RefreshContent();
}
