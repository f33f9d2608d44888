using System.Collections.Generic;

namespace Dwellara.Template.Achievements;

/// <summary>The game's achievements and the ids they stand under in the player's games-service profile.</summary>
public sealed class ProfileAchievementsContainer : IAchievementsContainer
{
    public const string FirstSteps = "ACHIEVEMENT_FIRST_STEPS";
    public const string Homemaker = "ACHIEVEMENT_HOMEMAKER";
    public const string TutorialDone = "ACHIEVEMENT_TUTORIAL_DONE";

    /// <summary>Game id to profile id, in the order the profile lists them.</summary>
    public static readonly IReadOnlyDictionary<string, string> NativeIds = new Dictionary<string, string>
    {
        [FirstSteps] = "profile.first_steps",
        [Homemaker] = "profile.homemaker",
        [TutorialDone] = "profile.tutorial_done",
    };

    public string GetAchivementNativeId(string? id) => id is not null && NativeIds.TryGetValue(id, out var native) ? native : "";
}

/// <summary>The game's achievements: the Android front over the games service, with the profile's ids.</summary>
public sealed class DwellaraAchievementSystemInstaller : DiAchievementSystemInstaller
{
    protected override void InstallAndroidContainer(Dwellara.Engine.Injection.IBinder binder) =>
        binder.Single<ProfileAchievementsContainer>().As<IAchievementsContainer>();

    protected override void InstalliOSContainer(Dwellara.Engine.Injection.IBinder binder) =>
        binder.Single<ProfileAchievementsContainer>().As<IAchievementsContainer>();
}
