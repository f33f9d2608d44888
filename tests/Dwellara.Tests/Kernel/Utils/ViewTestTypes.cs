/*
 * Gives the view controller tests two unrelated pairs of model and view, so that reuse, redraws
 * and foreign types can be told apart.
 */
using Dwellara.Kernel.Utils;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class CardModel : IModel
{
    public CardModel(string id) => Id = id;

    public string Id { get; set; }
}

public sealed class BadgeModel : IModel
{
    public BadgeModel(string id) => Id = id;

    public string Id { get; set; }
}

/// <summary>Counts the models it was asked to draw.</summary>
public sealed class CardView : View<CardModel>
{
    public int Draws;

    /// <summary>
    /// Lets a test raise the view's destruction from outside.
    /// </summary>
    public void DestroyedByOwner() => RaiseDestroyed();

    protected override void Show(CardModel? model) => Draws++;
}

public sealed class BadgeView : View<BadgeModel>
{
    protected override void Show(BadgeModel? model)
    {
    }
}
