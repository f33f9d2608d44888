namespace Dwellara.GameServer.Saves;

/// <summary>
/// Where the client looks for the read-only bucket copy of a save:
/// {bucket}{entry}/user_data/{t1}/{t2}/{t3}/{t4}/{id}/{name} ("test_user_data" in development builds), where
/// t1..t4 are the first 1 to 4 characters of the user id without its first (entry point length) characters.
/// </summary>
internal static class SaveCopyPath
{
    public const string ReleaseFolder = "user_data";
    public const string DevelopmentFolder = "test_user_data";

    /// <summary>The four folder levels of <paramref name="userId"/>; null when the id is too short for them.</summary>
    public static string[]? Levels(string entryPoint, string userId)
    {
        if (userId.Length < entryPoint.Length + 4)
            return null;
        var trimmed = userId.Substring(entryPoint.Length);
        return new[] { trimmed[..1], trimmed[..2], trimmed[..3], trimmed[..4] };
    }

    /// <summary>The copy's path under the bucket, for <paramref name="folder"/> "user_data" or "test_user_data".</summary>
    public static string? Relative(string entryPoint, string folder, string userId, string dataName)
    {
        var levels = Levels(entryPoint, userId);
        return levels is null ? null : $"{entryPoint}/{folder}/{levels[0]}/{levels[1]}/{levels[2]}/{levels[3]}/{userId}/{dataName}";
    }
}
