using System;
using System.Numerics;
using Dwellara.Data.User;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>
/// Help: a few words and a button that opens a mail to support, its body carrying the player's id, nick, platform,
/// device and version so support can find the account.
/// </summary>
public sealed class FAQPopup : DwellaraPopup
{
    public const string ObjectName = nameof(FAQPopup);
    public const string TitleName = ObjectName + ".Title";
    public const string DescriptionName = ObjectName + ".Description";
    public const string SupportName = ObjectName + ".Support";
    public const string CloseName = ObjectName + ".Close";
    public const string SupportSubject = "Dwellara, support";
    public const string DefaultSupportAddress = "support@dwellara.app";
    public const int SeparatorLength = 53;

    public string _supportAddress = DefaultSupportAddress;
    public DwellaraButtonBase? _supportButton;
    public DwellaraButtonBase? _closeButton;

    private UserModel? _user;
    private IApplication? _application;

    [Inject]
    public void InjectPopup(UserModel? user = null, IApplication? application = null)
    {
        _user = user;
        _application = application;
    }

    public static FAQPopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<FAQPopup>(uiRoot, ObjectName, new Vector2(900f, 900f));
        FramePopups.Title(popup, TitleName).text = "Need a hand?";
        var description = FramePopups.Description(popup, DescriptionName);
        description.text = "Something odd, or a question about your game? Write to us: the mail carries your player id and device, so we can look at your game.";
        ((RectTransform)description.transform).anchoredPosition = new Vector2(0f, 110f);
        popup._supportButton = FramePopups.Button(popup, SupportName, "Write to us", 0f, UiTheme.Secondary);
        ((RectTransform)popup._supportButton.transform).anchoredPosition = new Vector2(0f, 280f);
        popup._closeButton = FramePopups.Button(popup, CloseName, "Close", 0f, UiTheme.Accent);
        return popup;
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _supportButton?.onClick.AddListener(OnSupportButtonClicked);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        base.UnSubscribeToEventsInternal();
        _supportButton?.onClick.RemoveListener(OnSupportButtonClicked);
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    /// <summary>Hands the support mail to the system's mail program.</summary>
    public void OnSupportButtonClicked() => _application?.OpenURL(SupportLink());

    public string SupportLink() =>
        MailLink(_supportAddress, _user?.id_user ?? "", _user?.nick.Value ?? "", (_application?.platform ?? RuntimePlatform.Unknown).ToString(),
            _application?.deviceModel ?? "", _application?.version ?? "");

    /// <summary>
    /// "mailto:" + address + "?subject=" + subject + "&amp;body=" + body, both escaped: three blank lines for the
    /// player to write in, a rule, then the account and device lines.
    /// </summary>
    public static string MailLink(string address, string userId, string nick, string platform, string device, string version)
    {
        var body = "\n \n \n \n\n" + new string('-', SeparatorLength) + "\n"
            + "User id: " + userId
            + "\n Nick: " + nick
            + "\n Platform: " + platform
            + "\n Device: " + device
            + "\n Version: " + version;
        return "mailto:" + address + "?subject=" + Escape(SupportSubject) + "&body=" + Escape(body);
    }

    /// <summary>Every character that is not plain is percent-escaped; a space is "%20", never "+".</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text ?? "").Replace("+", "%20", StringComparison.Ordinal);
}
