namespace Dwellara.Template.Sales;

/// <summary>The template's sales feature, as far as the registries' start-up uses it.</summary>
public interface ISalesSystem
{
    /// <summary>Rebuilds the sales registry from the player's state and resolves every sale.</summary>
    void RefreshWarehouses();

    /// <summary>Clears the last operation's error.</summary>
    void Initialize();
}
