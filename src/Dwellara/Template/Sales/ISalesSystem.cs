namespace Dwellara.Template.Sales;

/// <summary>The template's sales feature, as far as start-up uses it.</summary>
public interface ISalesSystem
{
    void Initialize();

    /// <summary>Rebuilds the sales registry from the player's state.</summary>
    void RefreshWarehouses();
}
