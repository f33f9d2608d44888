namespace Dwellara.Game.Gacha;

/// <summary>A prize of a weighted draw: its id and its relative chance.</summary>
public class GachaPrizeModel
{
    public GachaPrizeModel(string? id, float weight)
    {
        this.id = id;
        this.weight = weight;
    }

    public readonly string? id;
    public readonly float weight;
}

/// <summary>A box gacha prize: a "DECORATION" or a "CUSTOM_PART".</summary>
public sealed class DwellaraGachaPrizeModel : GachaPrizeModel
{
    public DwellaraGachaPrizeModel(string? id, float weight, string? prizeType) : base(id, weight)
    {
        this.prizeType = prizeType;
    }

    public readonly string? prizeType;
}

/// <summary>Decides whether a prize may still be drawn, given those already drawn in the same call.</summary>
public interface IGachaPrizeValidationService
{
    bool IsPrizeValid(GachaPrizeModel? prize, System.Collections.Generic.IReadOnlyList<GachaPrizeModel> earnedPrizes);
}

/// <summary>The outcome of a box gacha draw, one call per draw.</summary>
public interface IBoxGachaListener
{
    void OnBoxGachaSuccess(DwellaraGachaPrizeModel prize);

    void OnMultiBoxGachaSuccess(System.Collections.Generic.IReadOnlyList<DwellaraGachaPrizeModel> prizes);

    void OnBoxGachaFail();
}
