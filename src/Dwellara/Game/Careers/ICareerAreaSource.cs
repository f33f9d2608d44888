namespace Dwellara.Game.Careers;

/// <summary>The career area the character plays; read only while the career is initialised.</summary>
public interface ICareerAreaSource
{
    bool IsInitialized { get; }

    string AreaId { get; }
}
