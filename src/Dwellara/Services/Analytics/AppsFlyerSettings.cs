using System.Globalization;
using System.Text;

namespace Dwellara.Services.Analytics;

/// <summary>The attribution service's ids. <see cref="AppKey"/> is a secret: it is never logged.</summary>
public sealed record AppsFlyerSettings
{
    /// <summary>The application's id with the attribution service on Android.</summary>
    public string AndroidId { get; init; } = "";

    /// <summary>The developer key of the attribution service.</summary>
    public string AppKey { get; init; } = "";

    /// <summary>The application's id on the other mobile platform; nothing reads it.</summary>
    public string AppleId { get; init; } = "";

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(AndroidId)} = {AndroidId}, ");
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(AppKey)} = {(AppKey.Length == 0 ? "(unset)" : "(set)")}, ");
        builder.Append(CultureInfo.InvariantCulture, $"{nameof(AppleId)} = {AppleId}");
        return true;
    }
}
