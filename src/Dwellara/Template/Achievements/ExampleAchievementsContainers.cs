using System;

namespace Dwellara.Template.Achievements;

/// <summary>The template's example container for Android: one id, whose native id still has to come from the store.</summary>
public class AndroidAchievementsContainer : IAchievementsContainer
{
    public const string ExampleId = "ACHIEVEMENT_01";
    public const string Placeholder = "PUT_THE_GOOGLE_PLAY_ACHIEVEMENT_ID_HERE";

    public string GetAchivementNativeId(string? id) => string.Equals(id, ExampleId, StringComparison.Ordinal) ? Placeholder : "";
}

/// <summary>The template's example container for iOS: one id, whose native id still has to come from the store.</summary>
public class iOSAchievementsContainer : IAchievementsContainer
{
    public const string ExampleId = "ACHIEVEMENT_01";
    public const string Placeholder = "PUT_THE_GAME_CENTER_ACHIEVEMENT_ID_HERE";

    public string GetAchivementNativeId(string? id) => string.Equals(id, ExampleId, StringComparison.Ordinal) ? Placeholder : "";
}
