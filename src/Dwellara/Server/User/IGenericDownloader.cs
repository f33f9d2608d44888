using System;

namespace Dwellara.Server.User;

/// <summary>Downloads texts with a number of tries, across frames.</summary>
public interface IGenericDownloader
{
    void InitEngine();

    /// <summary>Stops every download of this component; their callbacks never run.</summary>
    void StopEngine();

    /// <summary>
    /// Gets the text at <paramref name="url"/>, trying up to <paramref name="retries"/> times when the network fails
    /// (any HTTP answer, an error page too, goes to <paramref name="onOk"/>). <paramref name="seconds"/> is accepted and
    /// not used: tries follow each other at once. <paramref name="onFail"/> gets the last try's HTTP status (0: none).
    /// </summary>
    void DownloadText(string url, int retries, float seconds, Action<string>? onOk, Action<int>? onFail);
}
