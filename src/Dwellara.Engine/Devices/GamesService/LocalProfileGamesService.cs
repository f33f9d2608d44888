using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Randomness;

namespace Dwellara.Engine.Devices.GamesService;

/// <summary>
/// The desktop's games service: a local profile kept in the preferences. Its id is made at the first sign-in and
/// kept for good; a silent sign-in succeeds while the profile is signed in; an interactive one ends as the options
/// say (signed in, unless told otherwise). Achievements are kept with the profile; one that reaches 100 % shows a toast,
/// and the achievements screen is a modal listing the profile's achievements.
/// </summary>
public sealed class LocalProfileGamesService : GamesServiceDevice
{
    public const string ProfileIdKey = "StandIn/GamesService/ProfileId";
    public const string SignedInKey = "StandIn/GamesService/SignedIn";
    public const string AchievementsKey = "StandIn/GamesService/Achievements";
    public const string ProfilePrefix = "local-";
    public const string UnlockedTitle = "Achievement unlocked";
    public const string ScreenId = "gamesservice.achievements";
    public const string ScreenTitle = "Achievements";
    public const string CloseButton = "close";

    private readonly IPreferences _preferences;
    private readonly IRandom _random;
    private readonly GamesServiceOptions _options;
    private readonly IStandInToastPresenter? _toasts;
    private readonly IStandInPresenter? _presenter;

    /// <param name="toasts">Shows an unlock; none shows nothing.</param>
    /// <param name="presenter">Shows the achievements screen; without one it closes at once.</param>
    public LocalProfileGamesService(DeviceJournal journal, IDeviceCallbackQueue callbacks, IPreferences preferences, IRandom random,
        GamesServiceOptions? options = null, IStandInToastPresenter? toasts = null, IStandInPresenter? presenter = null)
        : base(journal, callbacks)
    {
        _toasts = toasts;
        _presenter = presenter;
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _options = options ?? new GamesServiceOptions();
        if (string.IsNullOrEmpty(_options.NetworkName))
            throw new ArgumentException("The games service needs a network name.", nameof(options));
    }

    public override string NetworkName => _options.NetworkName;

    /// <summary>The profile's id; empty before the first sign-in.</summary>
    public string ProfileId => _preferences.GetString(ProfileIdKey);

    protected override string? SignedInAccount =>
        _preferences.GetInt(SignedInKey) == 1 && ProfileId.Length > 0 ? ProfileId : null;

    protected override GamesSignInOutcome NextSilentOutcome() => IsAuthenticated
        ? GamesSignInOutcome.Ok()
        : GamesSignInOutcome.Fail("The local profile is not signed in");

    protected override GamesSignInOutcome NextInteractiveOutcome() => _options.Interactive switch
    {
        GamesSignInStatus.Success => GamesSignInOutcome.Ok(),
        GamesSignInStatus.Canceled => GamesSignInOutcome.Cancel(),
        _ => GamesSignInOutcome.Fail("The local profile could not be opened"),
    };

    protected override string RememberSignIn()
    {
        var id = ProfileId;
        if (id.Length == 0)
        {
            id = NewProfileId();
            _preferences.SetString(ProfileIdKey, id);
        }
        _preferences.SetInt(SignedInKey, 1);
        return id;
    }

    protected override void ForgetSignIn() => _preferences.SetInt(SignedInKey, 0);

    protected override IReadOnlyDictionary<string, double> ReadAchievements()
    {
        var stored = new OrderedDictionary<string, double>(StringComparer.Ordinal);
        var text = _preferences.GetString(AchievementsKey);
        if (text.Length == 0)
            return stored;
        try
        {
            using var document = JsonDocument.Parse(text);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Number)
                    stored[member.Name] = member.Value.GetDouble();
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // A damaged list starts again empty; the next change writes a good one.
        }
        return stored;
    }

    protected override void WriteAchievement(string achievementId, double percent)
    {
        var all = new OrderedDictionary<string, double>(ReadAchievements(), StringComparer.Ordinal);
        all.TryGetValue(achievementId, out var before);
        all[achievementId] = percent;
        _preferences.SetString(AchievementsKey, JsonSerializer.Serialize(all));
        if (before < 100d && percent >= 100d)
            _toasts?.ShowToast(new StandInToast(ServiceName, UnlockedTitle, achievementId));
    }

    /// <summary>The screen's text: who is signed in, then one line per achievement of the profile.</summary>
    public string AchievementsText()
    {
        if (!IsAuthenticated)
            return "Not signed in to the local profile.";
        var text = new StringBuilder("Profile " + ProfileId);
        var achievements = ReadAchievements();
        if (achievements.Count == 0)
            text.Append("\nNo achievements yet.");
        foreach (var (id, percent) in achievements)
            text.Append('\n').Append(id).Append(": ").Append(percent >= 100d ? "unlocked" : percent.ToString("0.#", CultureInfo.InvariantCulture) + " %");
        return text.ToString();
    }

    protected override void PresentAchievements(Action closed)
    {
        if (_presenter is null)
        {
            closed();
            return;
        }
        var close = new StandInButton(CloseButton, "Close");
        _presenter.ShowModal(new StandInModal(ScreenId, ServiceName, ScreenTitle, AchievementsText(), new[] { close },
            new StandInAnswer(CloseButton, 0f)), _ => closed());
    }

    private string NewProfileId()
    {
        var id = new StringBuilder(ProfilePrefix, ProfilePrefix.Length + 32);
        for (var i = 0; i < 16; i++)
            id.Append(_random.Range(0, 256).ToString("x2", CultureInfo.InvariantCulture));
        return id.ToString();
    }
}
