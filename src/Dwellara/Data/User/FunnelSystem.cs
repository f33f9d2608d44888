using System;

namespace Dwellara.Data.User;

/// <summary>Reads the record's current funnel number on every call, so a reply's new number shows at once.</summary>
public sealed class FunnelSystem : IFunnelSystem
{
    private readonly FunnelSettings _settings;
    private readonly UserModel _userModel;

    public FunnelSystem(FunnelSettings settings, UserModel userModel)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
    }

    public bool HasFunnel => _userModel.funnel >= 0 && _userModel.funnel < _settings.funnelNames.Count;

    public string FunnelId => HasFunnel ? _settings.funnelNames[_userModel.funnel] ?? "" : "";
}
