using System;

namespace Dwellara.Services.Ads;

/// <summary>One ad unit of a provider: loads, keeps "loaded" and "on screen", shows on request.</summary>
public interface IAdProviderController
{
    EAdType AdTypeControlled { get; }
    bool IsAdAvailable { get; }
    bool IsShowingAd { get; }

    void Initialize();
    void Dispose();
    void LoadAd(Action<bool>? onAdLoaded);
    void ShowAd(string context, Action<bool>? onAdShown);
}
