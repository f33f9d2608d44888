namespace Dwellara.Game.Careers;

/// <summary>Shows the player a gift already given (the popup grants nothing); the game's UI answers it.</summary>
public interface IReceiveGiftPopup
{
    void ShowDecorationGift(string decorationId);

    void ShowCustomPartGift(string customPartId);
}
