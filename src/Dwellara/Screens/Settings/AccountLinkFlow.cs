/*
 * Runs the settings switch for the platform sign-in and keeps its shown state in step with the
 * authentication system. A switch tap enters at OnSocialCheckboxClick, which signs in or asks
 * about signing out. A successful sign-in goes on to CheckLink, and only the answer that no link
 * exists leads to UpdateLink. Results reach the player through the popups and SwitchChanged.
 */
using System;
using Dwellara.Data.User;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Server;
using Dwellara.Server.User;
using Dwellara.Shared.Protocol;

namespace Dwellara.Screens.Settings;

/// <summary>The popups the account switch raises.</summary>
public interface IAccountLinkPopups
{
    void ShowLabel(string titleKey, string descriptionKey, Action? onClose);

    /// <summary>Yes/no; the popup stays up after yes until <see cref="HideChoice"/>.</summary>
    void ShowChoice(string titleKey, string descriptionKey, Action onAccept, Action onCancel);

    /// <summary>
    /// Must be called by whoever accepts the choice, as TryLogOut does.
    /// </summary>
    void HideChoice();
}

/// <summary>
/// The settings screen's platform sign-in switch: signing in checks whether the platform account is linked to a game
/// account on the server and links this one when it is not (then restarts); signing out asks first.
/// </summary>
public sealed class AccountLinkFlow
{
    public const string AuthenticatedPreference = "HasBeenAuthenticated";
    public const string TitleKey = "UI_LABEL_POPUP_TITLE";
    public const string AlreadyLinkedKey = "UI_SETTINGS_ALREADY_LINKED_MESSAGE";
    public const string LinkedKey = "UI_SETTINGS_SUCCESS_LINKED_MESSAGE";
    public const string LinkFailedKey = "UI_SETTINGS_FAIL_LINKED_MESSAGE";
    public const string LogOutTitleKey = "UI_LOGOUT_ANDROID_TITLE";
    public const string LogOutDescriptionKey = "UI_LOGOUT_ANDROID_DESCRIPTION";

    private readonly IAuthenticationSystem _authentication;
    private readonly CallFactory _calls;
    private readonly UserModel _user;
    private readonly IAccountLinkPopups _popups;
    /// <summary>
    /// Runs when the popup for a successful link is closed, not as soon as the server answers.
    /// </summary>
    private readonly Action _restart;
    private readonly IPreferences? _preferences;
    private readonly ILog? _log;

    public AccountLinkFlow(IAuthenticationSystem authentication, CallFactory calls, UserModel user, IAccountLinkPopups popups, Action restart,
        IPreferences? preferences = null, ILog? log = null)
    {
        _authentication = authentication ?? throw new ArgumentNullException(nameof(authentication));
        _calls = calls ?? throw new ArgumentNullException(nameof(calls));
        _user = user ?? throw new ArgumentNullException(nameof(user));
        _popups = popups ?? throw new ArgumentNullException(nameof(popups));
        _restart = restart ?? throw new ArgumentNullException(nameof(restart));
        _preferences = preferences;
        _log = log;
    }

    /// <summary>What the switch shows; set by every refresh.</summary>
    public bool SwitchOn { get; private set; }

    /// <summary>Called when the switch must show another state without running its callback.</summary>
    public event Action<bool>? SwitchChanged;

    public void RefreshSocialStatus() => SetSwitch(_authentication.IsAuthenticated());

    /// <summary>
    /// Stores the state before raising the event, so a listener that reads SwitchOn sees the new
    /// value.
    /// </summary>
    private void SetSwitch(bool on)
    {
        SwitchOn = on;
        SwitchChanged?.Invoke(on);
    }

    public void OnSocialCheckboxClick(bool active)
    {
        // Takes over what the player tapped before the outcome is known; the callbacks of both
        // paths correct it afterwards.
        SwitchOn = active;
        if (active)
            TryAuthenticate();
        else
            TryLogOut();
    }

    public void TryAuthenticate() =>
        _authentication.Authenticate(_ =>
        {
            // Written only after a successful sign-in and left alone by TryLogOut, so it tells
            // that one has happened, not that the player is signed in now.
            _preferences?.SetInt(AuthenticatedPreference, 1);
            RefreshSocialStatus();
            CheckLink();
        }, error =>
        {
            _log?.Error("OnSocialConnectButtonClick Authenticate error: " + error);
            // A failed sign-in shows the switch as it really is: off.
            RefreshSocialStatus();
        });

    private void CheckLink()
    {
        var platformId = _authentication.GetUserId() ?? "";
        var check = _calls.Create<CallCheckLink>();
        if (check is null)
            return;
        check.id = platformId;
        // Success means that the link already exists, so there is nothing more to do than say so.
        check.Call(_ => _popups.ShowLabel(TitleKey, AlreadyLinkedKey, null), failed =>
        {
            _log?.Error("CheckLink error: " + failed.errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // This error is the expected answer for an unlinked account and starts the linking.
            // Any other code is only logged, so a failed check never writes a link.
            if (failed.errorCode == ErrorCodes.SocialNetworkLinkDoesNotExist)
                UpdateLink(platformId);
        });
    }

    private void UpdateLink(string platformId)
    {
        var link = _calls.Create<CallUpdateLink>();
        if (link is null)
            return;
        // The request pairs this game account with the platform id that was just checked, passed
        // along so that both calls use the same one.
        link.idUser = _user.id_user ?? "";
        link.id = platformId;
        link.socialNetwork = _authentication.SocialNetworkName;
        link.Call(_ => _popups.ShowLabel(TitleKey, LinkedKey, _restart), _ => _popups.ShowLabel(TitleKey, LinkFailedKey, null));
    }

    /// <summary>
    /// On yes, signing off comes before the refresh so that the switch reads the new status, and
    /// the popup is then closed by hand. On cancel the switch goes back to on, because the tap had
    /// already turned it off.
    /// </summary>
    public void TryLogOut() =>
        _popups.ShowChoice(LogOutTitleKey, LogOutDescriptionKey, () =>
        {
            _authentication.SignOff();
            RefreshSocialStatus();
            _popups.HideChoice();
        }, () => SetSwitch(true));
}
