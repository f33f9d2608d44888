namespace Dwellara.Game.Careers;

/// <summary>Gives the character a decoration, into storage; the decoration system answers it.</summary>
public interface IDecorationGiftReceiver
{
    void AddDecoration(string decorationId);
}
