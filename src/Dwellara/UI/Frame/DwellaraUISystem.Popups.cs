using System;
using System.Collections.Generic;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The frame's own popups: texts, yes/no, the waiting spinner, promotion, the character's stats, the help; and the
// routine that hides a popup once it may.
public partial class DwellaraUISystem
{
    public LabelPopup? _labelPopup;
    public BinaryChoicePopup? _binaryChoicePopup;
    public WaitingServerResponsePopup? _waitingServerResponsePopup;
    public NewJobPopup? _newJobPopup;
    public CharacterStatsPopup? _characterStatsPopup;
    public FAQPopup? _faqPopup;

    private readonly List<PendingHide> _pendingHides = new();

    public void ShowErrorPopup(Action? onClose) => ShowLabelPopup(ErrorTitleKey, ErrorDescriptionKey, onClose);

    public void ShowLabelPopup(string titleKey, string descriptionKey, Action? onClose)
    {
        var popup = Required(_labelPopup, nameof(LabelPopup));
        popup.TitleKey = titleKey;
        popup.DescriptionKey = descriptionKey;
        popup.OnClose = onClose;
        ShowMenu(popup, false);
    }

    public void ShowBinaryChoicePopup(string titleKey, string descriptionKey, Action onAccept, Action onCancel)
    {
        var popup = Required(_binaryChoicePopup, nameof(BinaryChoicePopup));
        popup.TitleKey = titleKey;
        popup.DescriptionKey = descriptionKey;
        popup.onAccept = onAccept;
        popup.onCancel = onCancel;
        ShowMenu(popup, false);
    }

    /// <summary>
    /// Opens the promotion popup; its close action replaces any earlier one. The career opens it at every promotion,
    /// so a screen that asks for it in the same moment only sets the action (the stack refuses a second show).
    /// </summary>
    public void ShowNewJobPopup(Action? onPopupClose)
    {
        var popup = Required(_newJobPopup, nameof(NewJobPopup));
        popup.SetOnPopupClose(onPopupClose);
        ShowMenu(popup, false);
    }

    public void ShowCharacterStatsPopup() => ShowMenu(Required(_characterStatsPopup, nameof(CharacterStatsPopup)), false);

    public void ShowFAQPopup() => ShowMenu(Required(_faqPopup, nameof(FAQPopup)), false);

    /// <summary>Opens the waiting spinner; a later call replaces the earlier opened action.</summary>
    public void ShowServerResponsePopup(Action? onOpen)
    {
        var popup = Required(_waitingServerResponsePopup, nameof(WaitingServerResponsePopup));
        popup.onShow.RemoveAllListeners();
        if (onOpen is not null)
            popup.onShow.AddListener(_ => onOpen());
        ShowMenu(popup, false);
    }

    public void HideServerResponsePopup(float minTime, Action? onPopupClose) =>
        HidePopup(Required(_waitingServerResponsePopup, nameof(WaitingServerResponsePopup)), minTime, onPopupClose);

    public void HideBinaryChoicePopup(Action? onPopupClose) =>
        HidePopup(Required(_binaryChoicePopup, nameof(BinaryChoicePopup)), 0f, onPopupClose);

    public void HidePopup(DwellaraPopup popup, Action? onPopupClose) => HidePopup(popup, 0f, onPopupClose);

    /// <summary>
    /// Waits the minimum time and the end of any transition, hides the popup (the stack refuses one below the top),
    /// waits for its hide to end, then runs the callback. Runs over the coming frames.
    /// </summary>
    private void HidePopup(Menu popup, float minTime, Action? onClosed)
    {
        ArgumentNullException.ThrowIfNull(popup);
        _pendingHides.Add(new PendingHide(popup, minTime, onClosed));
    }

    private void TickPendingHides(float deltaTime)
    {
        if (_pendingHides.Count == 0)
            return;
        foreach (var hide in _pendingHides.ToArray())
        {
            if (hide.stage == 0)
            {
                hide.elapsed += deltaTime;
                if (hide.elapsed < hide.minTime || hide.popup.IsTransitioning)
                    continue;
                HideMenu(hide.popup);
                hide.stage = 1;
                continue;
            }
            if (hide.popup.IsTransitioning)
                continue;
            _pendingHides.Remove(hide);
            hide.onClosed?.Invoke();
        }
    }

    private sealed class PendingHide
    {
        public PendingHide(Menu popup, float minTime, Action? onClosed)
        {
            this.popup = popup;
            this.minTime = minTime;
            this.onClosed = onClosed;
        }

        public readonly Menu popup;
        public readonly float minTime;
        public readonly Action? onClosed;
        public float elapsed;
        public int stage;
    }
}
