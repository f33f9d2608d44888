/*
 * Answers platform questions with constants, so code under test sees the same non-editor debug
 * build on Linux wherever it runs. Requests that would act outside the process are only noted: a
 * URL goes into OpenedUrls and a quit sets QuitRequested, while the test run goes on.
 */
using Dwellara.Engine.Application;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>An application facade that only keeps what is set on it.</summary>
public sealed class TestApplication : IApplication
{
    public int targetFrameRate { get; set; } = -1;
    public bool isEditor => false;
    public bool isDebugBuild => true;
    public string version => "0.0.0";
    public RuntimePlatform platform => RuntimePlatform.Linux;
    public string systemLanguage => "English";
    public string persistentDataPath => "/nonexistent";
    /// <summary>Every URL asked for, in order; none is opened.</summary>
    public System.Collections.Generic.List<string> OpenedUrls { get; } = new();
    public bool OpenURL(string url)
    {
        // The request is recorded even though the caller is told that nothing was opened.
        OpenedUrls.Add(url);
        return false;
    }
    public IClipboard Clipboard { get; } = new MemoryClipboard();
    public void Quit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
    public int sleepTimeout { get; set; }
    public string deviceModel => "Test";
    public string deviceName => "Test";
    public string deviceUniqueIdentifier => "test-device";
    public bool Is64BitProcess => true;
}
