/*
 * Holds the support client's configuration in typed form and flattens it into ordered
 * name-to-value maps. The app settings can be set only while the object is being built, and a null
 * there becomes empty text; the option fields stay writable and start from defaults.
 * MapInstallConfig and MapApiConfig read the fields at the moment of the call and build a new map
 * each time, so a later field change shows only in maps made afterwards.
 */
using System.Collections.Generic;

namespace Dwellara.Services.Support;

/// <summary>
/// The support service's settings: the app settings (the API key is a secret: it is never logged or shown and is
/// empty in the repository), the install options and the screen options.
/// </summary>
public sealed class HelpshiftSettings
{
    /// <summary>The name the settings are kept under.</summary>
    public const string ResourceName = "HelpshiftSettings";

    /// <summary>
    /// The member names are the output: both maps call ToString(), so yes goes out as the text
    /// "yes". Renaming or recasing a member changes what is sent. Since yes is 0, a value left at
    /// the language default means yes, which is why the fields below state their defaults outright.
    /// </summary>
    public enum HELPSHIFT_SETTINGS_YES_NO
    {
        yes = 0,
        no = 1,
    }

    /// <summary>
    /// Goes out as a number through the cast in MapInstallConfig: portrait gives 1 and unspecified
    /// gives -1. Here the numbers must stay fixed, while a renamed member would not alter the map.
    /// </summary>
    public enum HELPSHIFT_SETTINGS_SCREEN_ORIENTATION
    {
        SCREEN_ORIENTATION_UNSPECIFIED = -1,
        SCREEN_ORIENTATION_LANDSCAPE = 0,
        SCREEN_ORIENTATION_PORTRAIT = 1,
    }

    /// <summary>
    /// Goes out by name, so after_viewing_faqs becomes the text "after_viewing_faqs" and the
    /// numbers never reach the map.
    /// </summary>
    public enum HELPSHIFT_SETTINGS_CONTACT_US_OPTIONS
    {
        always = 0,
        never = 1,
        after_viewing_faqs = 2,
        after_marking_answer_unhelpful = 3,
    }

    /// <summary>
    /// The backing fields let the init accessors replace null. Together with the empty initial
    /// values this keeps the four properties from returning null, whether or not they were set.
    /// </summary>
    private readonly string _apiKey = "";
    private readonly string _domainName = "";
    private readonly string _appIdAndroid = "";
    private readonly string _appIdIos = "";

    /// <summary>
    /// Not part of either map, nor are the domain name and the app ids; code that needs them reads
    /// the properties.
    /// </summary>
    public string ApiKey
    {
        get => _apiKey;
        init => _apiKey = value ?? "";
    }

    public string DomainName
    {
        get => _domainName;
        init => _domainName = value ?? "";
    }

    public string AppIdAndroid
    {
        get => _appIdAndroid;
        init => _appIdAndroid = value ?? "";
    }

    public string AppIdIos
    {
        get => _appIdIos;
        init => _appIdIos = value ?? "";
    }

    /// <summary>The scene object for the service's messages; not read.</summary>
    public string? gameObjectName;

    /// <summary>
    /// The fields from here to supportedFileFormats feed MapInstallConfig, where the key repeats
    /// the field's name as literal text. A renamed field therefore keeps its old key until that
    /// text is changed too.
    /// </summary>
    public HELPSHIFT_SETTINGS_YES_NO enableInAppNotification = HELPSHIFT_SETTINGS_YES_NO.yes;
    public HELPSHIFT_SETTINGS_YES_NO enableDefaultFallbackLanguage = HELPSHIFT_SETTINGS_YES_NO.yes;
    public HELPSHIFT_SETTINGS_YES_NO disableEntryExitAnimations = HELPSHIFT_SETTINGS_YES_NO.no;
    public HELPSHIFT_SETTINGS_YES_NO enableInboxPolling = HELPSHIFT_SETTINGS_YES_NO.no;
    public HELPSHIFT_SETTINGS_YES_NO enableLogging = HELPSHIFT_SETTINGS_YES_NO.yes;
    public HELPSHIFT_SETTINGS_YES_NO enableAutomaticThemeSwitching = HELPSHIFT_SETTINGS_YES_NO.yes;
    public HELPSHIFT_SETTINGS_YES_NO disableErrorReporting = HELPSHIFT_SETTINGS_YES_NO.no;
    public HELPSHIFT_SETTINGS_SCREEN_ORIENTATION screenOrientation = HELPSHIFT_SETTINGS_SCREEN_ORIENTATION.SCREEN_ORIENTATION_PORTRAIT;
    /// <summary>
    /// May be set to null: the map then gets an empty array. Otherwise it gets a clone, so editing
    /// the array in a map leaves these settings as they were.
    /// </summary>
    public string[] supportedFileFormats = { "token" };

    /// <summary>
    /// The fields from here on feed MapApiConfig, and MapFlowConfig through it. A new option has to
    /// be added to the map by hand as well, or it has no effect on the output.
    /// </summary>
    public HELPSHIFT_SETTINGS_CONTACT_US_OPTIONS enableContactUs = HELPSHIFT_SETTINGS_CONTACT_US_OPTIONS.after_viewing_faqs;
    public HELPSHIFT_SETTINGS_YES_NO gotoConversationAfterContactUs = HELPSHIFT_SETTINGS_YES_NO.no;
    public HELPSHIFT_SETTINGS_YES_NO requireEmail = HELPSHIFT_SETTINGS_YES_NO.no;
    public HELPSHIFT_SETTINGS_YES_NO hideNameAndEmail = HELPSHIFT_SETTINGS_YES_NO.no;
    public HELPSHIFT_SETTINGS_YES_NO enableFullPrivacy = HELPSHIFT_SETTINGS_YES_NO.no;
    public HELPSHIFT_SETTINGS_YES_NO showSearchOnNewConversation = HELPSHIFT_SETTINGS_YES_NO.no;
    public HELPSHIFT_SETTINGS_YES_NO showConversationResolutionQuestion = HELPSHIFT_SETTINGS_YES_NO.yes;
    public HELPSHIFT_SETTINGS_YES_NO enableTypingIndicator = HELPSHIFT_SETTINGS_YES_NO.yes;
    public HELPSHIFT_SETTINGS_YES_NO showConversationInfoScreen = HELPSHIFT_SETTINGS_YES_NO.yes;

    /// <summary>The install options, in the service's order: seven "yes"/"no", the orientation's number, the file formats.</summary>
    public OrderedDictionary<string, object> MapInstallConfig() => new()
    {
        ["enableInAppNotification"] = enableInAppNotification.ToString(),
        ["enableDefaultFallbackLanguage"] = enableDefaultFallbackLanguage.ToString(),
        ["disableEntryExitAnimations"] = disableEntryExitAnimations.ToString(),
        ["enableInboxPolling"] = enableInboxPolling.ToString(),
        ["enableLogging"] = enableLogging.ToString(),
        ["enableAutomaticThemeSwitching"] = enableAutomaticThemeSwitching.ToString(),
        ["disableErrorReporting"] = disableErrorReporting.ToString(),
        ["screenOrientation"] = (int)screenOrientation,
        ["supportedFileFormats"] = (string[])(supportedFileFormats ?? System.Array.Empty<string>()).Clone(),
    };

    /// <summary>The screen options, in the service's order: the contact-us option's name, then eight "yes"/"no".</summary>
    public OrderedDictionary<string, object> MapApiConfig() => new()
    {
        ["enableContactUs"] = enableContactUs.ToString(),
        ["gotoConversationAfterContactUs"] = gotoConversationAfterContactUs.ToString(),
        ["requireEmail"] = requireEmail.ToString(),
        ["hideNameAndEmail"] = hideNameAndEmail.ToString(),
        ["enableFullPrivacy"] = enableFullPrivacy.ToString(),
        ["showSearchOnNewConversation"] = showSearchOnNewConversation.ToString(),
        ["showConversationResolutionQuestion"] = showConversationResolutionQuestion.ToString(),
        ["enableTypingIndicator"] = enableTypingIndicator.ToString(),
        ["showConversationInfoScreen"] = showConversationInfoScreen.ToString(),
    };

    /// <summary>The same as <see cref="MapApiConfig"/>.</summary>
    public OrderedDictionary<string, object> MapFlowConfig() => MapApiConfig();

    /// <summary>Names the type only: the settings hold a secret.</summary>
    public override string ToString() => nameof(HelpshiftSettings);
}
