using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.GamesService;

/// <summary>
/// The tests' games service: each sign-in takes the next scripted outcome (success with <see cref="AccountId"/>,
/// failure with a message, or cancel, after a number of frames); achievements live in memory.
/// </summary>
public sealed class ScriptedGamesService : GamesServiceDevice
{
    private readonly OrderedDictionary<string, double> _achievements = new(StringComparer.Ordinal);
    private string? _signedIn;

    public ScriptedGamesService(DeviceJournal journal, IDeviceCallbackQueue callbacks, string networkName = "GooglePlay")
        : base(journal, callbacks)
    {
        ArgumentException.ThrowIfNullOrEmpty(networkName);
        NetworkName = networkName;
    }

    public override string NetworkName { get; }

    /// <summary>The account a successful sign-in signs in.</summary>
    public string AccountId { get; set; } = "scripted-account";

    public OutcomeScript<GamesSignInOutcome> Silent { get; } = new(GamesSignInOutcome.Fail("The player has to sign in"));

    public OutcomeScript<GamesSignInOutcome> Interactive { get; } = new(GamesSignInOutcome.Ok());

    /// <summary>Whether each achievement change of a signed-in player is taken.</summary>
    public OutcomeScript<bool> AchievementChanges { get; } = new(true);

    /// <summary>Whether a progress report below the stored one lowers it, as a service that takes each report as given.</summary>
    public bool ProgressCanGoDown { get; set; }

    /// <summary>Signs the account in at once, as if an earlier run had done it.</summary>
    public void SignInNow() => _signedIn = AccountId;

    protected override string? SignedInAccount => _signedIn;

    protected override GamesSignInOutcome NextSilentOutcome() => Silent.Next();

    protected override GamesSignInOutcome NextInteractiveOutcome() => Interactive.Next();

    protected override string RememberSignIn() => _signedIn = AccountId;

    protected override void ForgetSignIn() => _signedIn = null;

    protected override IReadOnlyDictionary<string, double> ReadAchievements() => _achievements;

    protected override void WriteAchievement(string achievementId, double percent) => _achievements[achievementId] = percent;

    protected override bool AcceptsAchievementChange() => AchievementChanges.Next();

    protected override bool ReportsCanLowerProgress => ProgressCanGoDown;
}
