using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;

namespace Dwellara.Data.Models;

/// <summary>
/// The game-data documents shipped in the content folder, as built-in text resources: each file is found under
/// "data_bundles/" + its name + "-" + the MD5 of its text, so the login finds the copy the server announces by name
/// and checksum. Only the files present at start are known; no path from outside reaches the disk.
/// </summary>
public sealed class ContentBundleResources : IBuiltInTextResources
{
    public const string BundleFolder = "data_bundles/";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <param name="folder">The content's game-data folder; a missing folder ships no copy.</param>
    public ContentBundleResources(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder))
        {
            var text = File.ReadAllText(file, Encoding.UTF8);
            _texts[BundleFolder + Path.GetFileName(file) + "-" + Md5(text)] = text;
        }
    }

    /// <summary>The resource paths known, in no particular order.</summary>
    public IEnumerable<string> Paths => _texts.Keys;

    public string? LoadText(string path) => path is not null && _texts.TryGetValue(path, out var text) ? text : null;

    /// <summary>32 lower-case hexadecimal digits of the MD5 of the text's UTF-8 bytes, as the game server announces it.</summary>
    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Utf8.GetBytes(text)));
}
