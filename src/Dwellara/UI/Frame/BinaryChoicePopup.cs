/*
 * Asks a two-button question whose text keys and actions the caller sets before showing it.
 * PreShow turns the keys into text, and the listeners are attached and removed through the
 * subscription pair. Accept calls its action directly, whereas the cancel button takes the
 * inherited close path, whose hook runs the cancel action.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>
/// The yes/no popup. Accepting runs the accept action and leaves the popup open for it to close; closing it any other
/// way (its cancel button, the background, the back key) runs the cancel action.
/// </summary>
public sealed class BinaryChoicePopup : DwellaraPopup
{
    public Text? _title;
    public Text? _description;
    public DwellaraButtonBase? _acceptButton;
    public DwellaraButtonBase? _cancelButton;
    public Action? onAccept;
    public Action? onCancel;

    private ILocalization? _localization;

    public string? TitleKey { get; set; }
    public string? DescriptionKey { get; set; }
    /// <summary>
    /// Holds the last answer: PreShow does not reset it, so it means something only once a button
    /// of this showing has been handled.
    /// </summary>
    public bool HasAccepted { get; private set; }

    [Inject]
    private void InjectPopup(ILocalization? localization = null) => _localization = localization;

    public static BinaryChoicePopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<BinaryChoicePopup>(uiRoot, UiNames.BinaryChoicePopup);
        popup._title = FramePopups.Title(popup, UiNames.BinaryChoicePopupTitle);
        popup._description = FramePopups.Description(popup, UiNames.BinaryChoicePopupDescription);
        popup._cancelButton = FramePopups.Button(popup, UiNames.BinaryChoicePopupCancel, "Cancel", -210f, Look.UiTheme.InkSoft);
        popup._acceptButton = FramePopups.Button(popup, UiNames.BinaryChoicePopupAccept, "OK", 210f, Look.UiTheme.Accent);
        return popup;
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _acceptButton?.onClick.AddListener(OnAcceptClicked);
        _cancelButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    /// <summary>
    /// Must mirror the subscription with the same methods; a listener left behind would be added
    /// again next time, and one click would run its action twice.
    /// </summary>
    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _acceptButton?.onClick.RemoveListener(OnAcceptClicked);
        _cancelButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    /// <summary>
    /// The keys are read here, so one changed while the popup is open has no effect until the next
    /// showing.
    /// </summary>
    protected override void PreShow()
    {
        if (_title is not null)
            _title.text = FramePopups.Localize(_localization, TitleKey);
        if (_description is not null)
            _description.text = FramePopups.Localize(_localization, DescriptionKey);
    }

    public void OnAcceptClicked()
    {
        // Set before the action runs, so onAccept already reads true.
        HasAccepted = true;
        onAccept?.Invoke();
    }

    protected override void OnCloseButtonClickedInternal()
    {
        HasAccepted = false;
        onCancel?.Invoke();
    }
}
