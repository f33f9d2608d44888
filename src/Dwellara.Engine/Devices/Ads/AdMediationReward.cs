namespace Dwellara.Engine.Devices.Ads;

/// <summary>The reward a rewarded ad grants, as the ad unit defines it.</summary>
public sealed record AdMediationReward(string Label, int Amount);
