namespace Dwellara.Server.Seams;

/// <summary>The ranking controller; a reply's "rankingData" object is merged into its public state in place.</summary>
public interface ICallRankingData
{
}
