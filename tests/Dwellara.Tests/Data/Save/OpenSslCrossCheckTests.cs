/*
 * Proves that a save file written by SaveController can be decrypted by the openssl command line
 * tool, using nothing but the password and salt. OpenSsl runs the program and remembers whether it
 * works, and OpenSslFactAttribute uses that answer to skip the test where it doesn't. The test
 * saves a document, lets openssl derive key and IV in two steps, then decrypts the file and
 * compares the text.
 */
using Dwellara.Engine.Preferences;
using Dwellara.Tests.Kernel.TestDoubles;
using System;
using System.Diagnostics;
using System.IO;
using System.Text;
using Dwellara.Data.Save;
using Xunit;

namespace Dwellara.Tests.Data.Save;

/// <summary>A fact that skips itself when openssl (3.0 or later, for "openssl kdf") is not on PATH.</summary>
public sealed class OpenSslFactAttribute : FactAttribute
{
    public OpenSslFactAttribute()
    {
        if (!OpenSsl.Available)
            Skip = "openssl 3 is not on PATH";
    }
}

internal static class OpenSsl
{
    /// <summary>
    /// The Lazy starts the probe process once and keeps its answer. A program that cannot be
    /// started throws, which counts as unavailable, as does a version whose kdf command fails.
    /// </summary>
    private static readonly Lazy<bool> IsAvailable = new(() =>
    {
        try
        {
            return Run(Array.Empty<byte>(), "kdf", "-help").ExitCode == 0;
        }
        catch (Exception)
        {
            return false;
        }
    });

    public static bool Available => IsAvailable.Value;

    public static (int ExitCode, byte[] Output, string Text, string Error) Run(byte[] input, params string[] arguments)
    {
        var start = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);

        using var process = Process.Start(start)!;
        // Standard error is drained in the background, since a child that fills that pipe while we
        // read standard output would block both sides.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardInput.BaseStream.Write(input);
        // Closing the input signals end of file, without which a command reading from standard
        // input would wait forever.
        process.StandardInput.Close();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        var bytes = output.ToArray();
        return (process.ExitCode, bytes, Encoding.UTF8.GetString(bytes), error.Result);
    }
}

public sealed class OpenSslCrossCheckTests
{
    [OpenSslFact]
    public void OpenSsl_DecryptsOurSaveFile_ToTheSameJson()
    {
        // openssl derives the key itself: SHA-256 of the password, then PBKDF2-HMAC-SHA1.
        const string password = "CrossCheck7Password9";
        const string saltHex = "0f1e2d3c4b5a697887";
        const string document = "{\"slots\":{\"slot_0\":{\"id\":\"slot_0\",\"nick\":\"Zoë 日本\"}},\"currentSlot\":\"slot_0\"}";
        using var folder = new TempFolder();
        var path = folder.Path + SaveFileLocation.LocalSavePath;
        var controller = new SaveController(new AESDataEncoder(password, Convert.FromHexString(saltHex)),
            new RecordingListener(), new HeldRemoteService(), new ManualSaveTimeReader(), int.MaxValue,
            new MemoryPreferences(), new CapturingLog());

        controller.Save(document, path, "Save.bytes", forceRemoteSave: false);

        var digest = OpenSsl.Run(Encoding.UTF8.GetBytes(password), "dgst", "-sha256", "-hex");
        Assert.Equal(0, digest.ExitCode);
        // The digest is printed after a label, so the last space-separated word is the hex hash.
        var passwordHash = digest.Text.Trim().Split(' ')[^1];
        var kdf = OpenSsl.Run(Array.Empty<byte>(), "kdf", "-keylen", "48", "-kdfopt", "digest:SHA1",
            "-kdfopt", "hexpass:" + passwordHash, "-kdfopt", "hexsalt:" + saltHex, "-kdfopt", "iter:1000", "PBKDF2");
        Assert.True(kdf.ExitCode == 0, kdf.Error);
        // openssl prints the 48 bytes as hex pairs joined by colons. Without them there are 96
        // digits: 64 for the key, then 32 for the IV.
        var keyAndIv = kdf.Text.Trim().Replace(":", "", StringComparison.Ordinal);
        var decrypted = OpenSsl.Run(File.ReadAllBytes(path), "enc", "-d", "-aes-256-cbc",
            "-K", keyAndIv[..64], "-iv", keyAndIv[64..96]);

        Assert.True(decrypted.ExitCode == 0, decrypted.Error);
        Assert.Equal(document, decrypted.Text);
    }
}
