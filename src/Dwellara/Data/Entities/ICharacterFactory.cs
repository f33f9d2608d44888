namespace Dwellara.Data.Entities;

/// <summary>Makes characters from a definition and a state.</summary>
public interface ICharacterFactory<out TCharacter, in TStatic, in TDynamic>
{
    TCharacter Create(TStatic template, TDynamic data);
}
