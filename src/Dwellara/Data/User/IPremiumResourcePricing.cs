namespace Dwellara.Data.User;

/// <summary>The premium price of an amount of a resource, by the rules library's conversion.</summary>
public interface IPremiumResourcePricing
{
    /// <summary>0 for a negative amount or the resource "none".</summary>
    int GetPremiumForResource(string resourceName, int amount);
}
