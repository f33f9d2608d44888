using System;
using Dwellara.Data.User;
using R3;

namespace Dwellara.Data.Currency;

/// <summary>Gems as the user record's resource "gems"; its observers see every change.</summary>
public sealed class CurrencyPremiumResourceUser : ICurrencyPremiumResourceProvider
{
    public const string PREMIUM_RESOURCE = "gems";

    private readonly UserModel _userModel;

    public CurrencyPremiumResourceUser(UserModel userModel)
    {
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
    }

    /// <summary>0 while the record holds no gems (before login).</summary>
    public int GetActualAmount() => _userModel.resources.TryGetValue(PREMIUM_RESOURCE, out var gems) ? gems.Value : 0;

    public void Add(int amount) => RequireGems().Value += amount;

    public void Spend(int amount) => RequireGems().Value -= amount;

    // Changing gems the record does not hold would lose the change, so it is an error.
    private ReactiveProperty<int> RequireGems() =>
        _userModel.resources.TryGetValue(PREMIUM_RESOURCE, out var gems)
            ? gems
            : throw new InvalidOperationException("The user record holds no \"" + PREMIUM_RESOURCE + "\" resource.");
}
