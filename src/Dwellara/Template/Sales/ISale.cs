using Dwellara.Data.Models;

namespace Dwellara.Template.Sales;

/// <summary>A sale entity: its state and the store purchase it offers.</summary>
public interface ISale
{
    /// <summary>The state's "in_app" text.</summary>
    string? InAppId { get; }

    /// <summary>Set by the sales registry when it resolves the store purchase.</summary>
    InAppStaticModel? InApp { get; set; }
}
