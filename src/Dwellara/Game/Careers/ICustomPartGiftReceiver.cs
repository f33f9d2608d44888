namespace Dwellara.Game.Careers;

/// <summary>Gives the character a custom part (a uniform piece, a skill's gift); the customization inventory answers it.</summary>
public interface ICustomPartGiftReceiver
{
    void GiftCustomPart(string customPartId);
}
