namespace Dwellara.Services.Analytics;

/// <summary>What analytics read of the user record: the amount held of a resource.</summary>
public interface IUserResourceAmounts
{
    /// <summary>0 when there is no record or it holds no such resource.</summary>
    int GetResourceAmount(string resourceName);
}
