namespace Dwellara.Engine.Application;

/// <summary>The application facade: build, data folder, device, URL, clipboard and quit.</summary>
public interface IApplication
{
    /// <summary>Frames per second the backend aims for; -1 leaves it to the platform.</summary>
    int targetFrameRate { get; set; }

    /// <summary>Always false: there is no editor.</summary>
    bool isEditor { get; }

    /// <summary>A Debug build, or a run with --dev.</summary>
    bool isDebugBuild { get; }

    string version { get; }
    RuntimePlatform platform { get; }

    /// <summary>English name of the UI language, from the culture provider.</summary>
    string systemLanguage { get; }

    /// <summary>The data folder, without a trailing separator.</summary>
    string persistentDataPath { get; }

    /// <summary>Hands an http, https or mailto URL to the system; anything else is refused and logged.</summary>
    /// <returns>Whether the URL was handed over.</returns>
    bool OpenURL(string url);

    IClipboard Clipboard { get; }

    /// <summary>Asks the frame loop to quit at the end of this frame.</summary>
    void Quit();

    /// <summary>Set by <see cref="Quit"/>; the frame loop reads it at frame end.</summary>
    bool QuitRequested { get; }

    /// <summary>Stored only; see <see cref="SleepTimeout"/>.</summary>
    int sleepTimeout { get; set; }

    /// <summary>"Desktop-&lt;os&gt;-&lt;arch&gt;", never a host or user name.</summary>
    string deviceModel { get; }

    /// <summary>"Desktop".</summary>
    string deviceName { get; }

    /// <summary>A GUID made once per install and kept in the preferences.</summary>
    string deviceUniqueIdentifier { get; }

    bool Is64BitProcess { get; }
}
