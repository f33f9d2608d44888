/*
 * Checks that CallSecrets.Redact masks the values of secret members in JSON text and leaves
 * everything else, spacing included, as it was.
 */
using Dwellara.Server;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class CallSecretsTests
{
    /// <summary>
    /// A value of any kind becomes "***", and a nested object is swallowed whole, even with a brace
    /// inside a string. Names must match in full, so session_count and keys stay, and an escaped
    /// letter in a name still matches. A value cut off midway is masked, while text that ends
    /// before the value, or isn't JSON, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"session\":\"abc\",\"x\":1}", "{\"session\":\"***\",\"x\":1}")]
    [InlineData("{\"receipt\":\"r\",\"key\":\"k\",\"idfa\":\"i\",\"IDFA\":\"I\",\"token\":\"t\"}",
        "{\"receipt\":\"***\",\"key\":\"***\",\"idfa\":\"***\",\"IDFA\":\"***\",\"token\":\"***\"}")]
    [InlineData("{\"player\":{\"session\" : \"deep\",\"gems\":5}}", "{\"player\":{\"session\" : \"***\",\"gems\":5}}")]
    [InlineData("{\"token\":12345,\"key\":null,\"session\":true}", "{\"token\":\"***\",\"key\":\"***\",\"session\":\"***\"}")]
    [InlineData("{\"key\":{\"a\":[1,{\"b\":\"}\"}]},\"x\":2}", "{\"key\":\"***\",\"x\":2}")]
    [InlineData("{\"session\":\"with \\\"quotes\\\" inside\",\"x\":\"y\"}", "{\"session\":\"***\",\"x\":\"y\"}")]
    [InlineData("{\"note\":\"session\",\"session_count\":3,\"keys\":\"k\"}", "{\"note\":\"session\",\"session_count\":3,\"keys\":\"k\"}")]
    [InlineData("{\"result\":1,\"session\":\"cut-of", "{\"result\":1,\"session\":\"***\"")]
    [InlineData("{\"result\":1,\"session\":", "{\"result\":1,\"session\":")]
    [InlineData("{\"se\\u0073sion\":\"escaped name\"}", "{\"se\\u0073sion\":\"***\"}")]
    [InlineData("<html>session: abc</html>", "<html>session: abc</html>")]
    [InlineData("", "")]
    public void Redact_HidesOnlyTheValuesOfSecretMembers_AtAnyDepth_KeepingTheRestAsWritten(string text, string expected)
    {
        Assert.Equal(expected, CallSecrets.Redact(text));
    }
}
