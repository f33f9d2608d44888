using System;
using System.Collections.Generic;
using Dwellara.Game.Careers;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>The gift popup as the frame opens it: the gifts to show, in order, and the action run once it has hidden.</summary>
public interface IReceiveGiftScreen
{
    void SetGiftList(IReadOnlyList<GiftData> gifts);

    Action? OnPopupClose { get; set; }
}

/// <summary>The received gift popup: every road that gives a decoration or a part shows it here.</summary>
public partial class DwellaraUISystem : IReceiveGiftPopup
{
    /// <summary>The gift popup; a <see cref="IReceiveGiftScreen"/>.</summary>
    public Menu? _receiveGiftPopup;

    public bool HasReceiveGiftPopup => _receiveGiftPopup is not null;

    /// <summary>
    /// Shows the gifts one after another, then runs <paramref name="onClose"/> once the popup has hidden. An empty list
    /// opens nothing and runs <paramref name="onClose"/> at once.
    /// </summary>
    public void ShowReceiveGiftPopup(IReadOnlyList<GiftData> gifts, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(gifts);
        if (gifts.Count == 0 || _receiveGiftPopup is null)
        {
            if (gifts.Count > 0)
                Dwellara.Kernel.Utils.Debug.LogWarning("#UI# This scene has no gift popup: " + gifts.Count + " gifts are not shown.");
            onClose?.Invoke();
            return;
        }
        var popup = _receiveGiftPopup;
        if (popup is not IReceiveGiftScreen screen)
            throw new InvalidOperationException($"The gift popup '{popup.name}' cannot take a gift list.");
        popup.Initialize();
        screen.SetGiftList(gifts);
        screen.OnPopupClose = onClose;
        ShowMenu(popup, hidePrevious: false);
    }

    public void ShowReceiveGiftPopup(GiftData gift, Action? onClose) => ShowReceiveGiftPopup(new[] { gift ?? throw new ArgumentNullException(nameof(gift)) }, onClose);

    public void ShowDecorationGift(string decorationId) => ShowReceiveGiftPopup(GiftData.Decoration(decorationId), null);

    public void ShowCustomPartGift(string customPartId) => ShowReceiveGiftPopup(GiftData.CustomPart(customPartId), null);
}
