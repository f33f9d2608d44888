using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.Utils;
using Dwellara.Game.VideoCurrency;
using Dwellara.Screens.Offers;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Main;

/// <summary>
/// The VIP visitor's slide: in while the visitor offers a reward, with the reward on it. A tap claims (for a video,
/// or at once with ads off). Left alone it times out after twenty seconds, and the visitor leaves.
/// </summary>
public sealed class VideoCurrencyContent : RightCTAContent
{
    public const float TimeoutSeconds = 20f;
    public const string Placement = VideoCurrencyRewardPopup.Placement;

    private readonly Func<IVipVisitor?> _visitor;
    private readonly Func<IOfferVideos?> _videos;
    private readonly Func<(ICultureProvider Cultures, ILocalization? Localization)> _texts;
    private Sequence? _timeout;

    public VideoCurrencyContent(GameObject buttonParent, DwellaraButtonBase ctaButton, Text moneyText, Func<IVipVisitor?> visitor,
        Func<IOfferVideos?> videos, Func<(ICultureProvider, ILocalization?)> texts)
        : base(buttonParent, ctaButton, moneyText, () => visitor()?.IsRewardVisible ?? false, () => { })
    {
        _visitor = visitor ?? throw new ArgumentNullException(nameof(visitor));
        _videos = videos ?? throw new ArgumentNullException(nameof(videos));
        _texts = texts ?? throw new ArgumentNullException(nameof(texts));
    }

    public bool TimeoutRunning => _timeout is { IsActive: true };

    public override void ShowButton()
    {
        base.ShowButton();
        var reward = _visitor()?.CalculateMoneyReward() ?? 0;
        var (cultures, localization) = _texts();
        Caption.text = "VIP +" + (localization is null ? reward.ToString("N0", cultures.CurrentCulture) : reward.ToShortUnitWithUnits(cultures, localization));
        StartTimeout();
    }

    private void StartTimeout()
    {
        _timeout?.Kill();
        _timeout = Tweens.Sequence().AppendInterval(TimeoutSeconds).AppendCallback(() =>
        {
            _timeout = null;
            _visitor()?.HideVideoReward();
        });
    }

    public override void HideButton()
    {
        _timeout?.Kill();
        _timeout = null;
        base.HideButton();
    }

    /// <summary>
    /// With ads off the reward comes at once; otherwise after a watched video. A tap stops the timeout, so the visitor
    /// does not leave while the player watches; after a failed video it runs again.
    /// </summary>
    public override void OnCTAButtonClick()
    {
        var visitor = _visitor();
        if (visitor is null || !visitor.IsRewardVisible)
            return;
        _timeout?.Kill();
        _timeout = null;
        var videos = _videos();
        if (videos is { AdsDisabled: true })
        {
            visitor.ClaimReward();
            return;
        }
        videos?.ShowVideo(Placement, success =>
        {
            if (success && visitor.IsRewardVisible)
                visitor.ClaimReward();
            else if (!success && ButtonVisible)
                StartTimeout();
        });
    }
}
