/*
 * Pins down which names count as secret and how their values are masked, in argument trees and
 * inside JSON carried as text. IsSecretName judges a name, Redact applies that to arguments at any
 * depth, and ScrubText does the same for members of a JSON string. Null and empty values stay as
 * they are, so a log still shows that a secret was absent.
 */
using Dwellara.Engine.Devices;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

public sealed class SecretRedactorTests
{
    /// <summary>
    /// A name is split into words at underscores and capitals, and case is ignored: "appKey" and
    /// "af_dev_key" both contain the word "key", but "keyboard" and "monkey" merely contain its
    /// letters. "id" alone is not secret, so "itemId" passes while "advertising_id" is caught.
    /// </summary>
    [Theory]
    [InlineData("session", true)]
    [InlineData("Session", true)]
    [InlineData("sessionId", true)]
    [InlineData("receipt", true)]
    [InlineData("receipt_data", true)]
    [InlineData("key", true)]
    [InlineData("appKey", true)]
    [InlineData("af_dev_key", true)]
    [InlineData("signature", true)]
    [InlineData("token", true)]
    [InlineData("pushToken", true)]
    [InlineData("IDFA", true)]
    [InlineData("idfa", true)]
    [InlineData("advertising_id", true)]
    [InlineData("secret", true)]
    [InlineData("fb_content_id", false)]
    [InlineData("itemId", false)]
    [InlineData("keyboard", false)]
    [InlineData("monkey", false)]
    [InlineData("CATEGORY_A", false)]
    [InlineData("tokens", false)]
    [InlineData("", false)]
    public void IsSecretName_MatchesWholeWordsOfTheName(string name, bool secret)
    {
        Assert.Equal(secret, SecretRedactor.IsSecretName(name));
    }

    [Fact]
    public void Redact_MasksSecretsAtAnyDepth_AndKeepsNullAndEmpty()
    {
        var args = new DeviceArgs()
            .Add("eventName", "Buy/InApp")
            .Add("receipt", "R")
            .Add("signature", "")
            .Add("token", null)
            .Add("fields", new DeviceArgs().Add("session", "S").Add("inApp", "gems_100"))
            .Add("reply", "{\"result\":1,\"session\":\"abc\",\"idfa\": \"x-y\",\"key\":42,\"tid\":\"T7\"}")
            .Add("tags", new[] { "{\"token\":\"t\"}", "plain" });

        DeviceArgs redacted = SecretRedactor.Redact(args);

        // In the reply the number 42 becomes a quoted "***", so the text remains valid JSON, and
        // the space after "idfa": survives because the rest of the text is left untouched. Strings
        // inside the array are scrubbed too.
        Assert.Equal(
            "eventName='Buy/InApp', receipt='***', signature='', token=null, fields={session='***', inApp='gems_100'}, " +
            "reply='{\"result\":1,\"session\":\"***\",\"idfa\": \"***\",\"key\":\"***\",\"tid\":\"T7\"}', " +
            "tags=['{\"token\":\"***\"}', 'plain']",
            redacted.Describe());
    }

    /// <summary>
    /// The rows mark the limits: text that is not JSON is left alone, an escaped quote does not end
    /// the value early, and "key" as a value is not mistaken for a member name.
    /// </summary>
    [Theory]
    [InlineData("no json here: session=abc", "no json here: session=abc")]
    [InlineData("{\"session\":\"\"}", "{\"session\":\"\"}")]
    [InlineData("{\"session\":null}", "{\"session\":null}")]
    [InlineData("{\"receipt\":\"a\\\"b\"}", "{\"receipt\":\"***\"}")]
    [InlineData("{\"item\":\"key\"}", "{\"item\":\"key\"}")]
    public void ScrubText_MasksOnlyTheValuesOfSecretJsonMembers(string text, string expected)
    {
        Assert.Equal(expected, SecretRedactor.ScrubText(text));
    }
}
