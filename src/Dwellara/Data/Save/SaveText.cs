using System.Text;

namespace Dwellara.Data.Save;

/// <summary>The text encoding of save files: UTF-8 without a byte-order mark, strict on reading.</summary>
internal static class SaveText
{
    // Strict, so a damaged file fails here instead of loading as replacement characters.
    public static readonly UTF8Encoding Encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
