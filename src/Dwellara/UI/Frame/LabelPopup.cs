/*
 * Shows a localised title and text above one button. A caller sets the two keys and OnClose on the
 * popup that Create returns; PreShow then turns the keys into text. The button is wired to the
 * inherited OnCloseButtonClicked, and OnClose runs from the override of
 * OnCloseButtonClickedInternal.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>A message with a title and a text; closing it runs its close action.</summary>
public sealed class LabelPopup : DwellaraPopup
{
    public Text? _title;
    public Text? _description;
    public DwellaraButtonBase? _okButton;
    public Action? OnClose;

    private ILocalization? _localization;

    public string? TitleKey { get; set; }
    public string? DescriptionKey { get; set; }

    [Inject]
    private void InjectPopup(ILocalization? localization = null) => _localization = localization;

    public static LabelPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<LabelPopup>(uiRoot, UiNames.LabelPopup);
        popup._title = FramePopups.Title(popup, UiNames.LabelPopupTitle);
        popup._description = FramePopups.Description(popup, UiNames.LabelPopupDescription);
        popup._okButton = FramePopups.Button(popup, UiNames.LabelPopupOk, "OK", 0f, Look.UiTheme.Accent);
        return popup;
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _okButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        // Names the same method that was added on subscribing, which is how the listener is found
        // and removed.
        _okButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    protected override void PreShow()
    {
        // Keys are read here, so one changed while the popup is up has no effect until the next
        // show.
        if (_title is not null)
            _title.text = FramePopups.Localize(_localization, TitleKey);
        if (_description is not null)
            _description.text = FramePopups.Localize(_localization, DescriptionKey);
    }

    /// <summary>
    /// OnClose is not cleared, so a reused popup runs it again unless the caller replaces it.
    /// </summary>
    protected override void OnCloseButtonClickedInternal() => OnClose?.Invoke();
}
