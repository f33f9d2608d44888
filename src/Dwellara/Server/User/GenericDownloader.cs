/*
 * Fetches texts over the web transport, with one coroutine per request so that several can run
 * side by side. DownloadText checks its arguments and starts Download, which asks the transport,
 * waits for the operation and either reports the text or goes round again. The routines share only
 * the injected services; the count of tries left is local to each. Injection has to come before
 * the first DownloadText.
 */
using System;
using System.Collections;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Web;

namespace Dwellara.Server.User;

/// <summary>The downloader component of the server installer's object: each download is a routine of its own.</summary>
public sealed class GenericDownloader : Behaviour, IGenericDownloader
{
    private IWebTransport? _transport;
    private CoreServerSettings? _settings;
    private ILog? _log;

    [Inject]
    private void Construct(IWebTransport transport, CoreServerSettings settings, ILog log)
    {
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void InitEngine()
    {
    }

    public void StopEngine() => StopAllCoroutines();

    public void DownloadText(string url, int retries, float seconds, Action<string>? onOk, Action<int>? onFail)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (_transport is null)
            throw new InvalidOperationException($"{nameof(GenericDownloader)} has not been injected; it belongs on the server installer's object.");
        // A count of zero or less starts no routine, so neither callback runs.
        if (retries <= 0)
            return;
        StartCoroutine(Download(url, retries, onOk, onFail));
    }

    private IEnumerator Download(string url, int retries, Action<string>? onOk, Action<int>? onFail)
    {
        // Counts the current try too: with 3 retries the log shows 3, 2 and 1 pending, and the
        // third failure brings it to 0 and calls onFail.
        var left = retries;
        while (true)
        {
            WebOperation operation;
            // C# forbids yield return inside a try that has a catch, so only the creation of the
            // operation is guarded and the wait stands after it.
            try
            {
                operation = _transport!.GetText(url, _settings!.RequestTimeout);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or UriFormatException)
            {
                // An address the transport refuses is a failure of every try at once.
                _log!.Error("ERROR DOWNLOADING " + url + " Pending retries: " + left + " " + ex.Message);
                onFail?.Invoke(0);
                yield break;
            }
            yield return operation;

            if (operation.result is not (WebResult.ConnectionError or WebResult.Aborted))
            {
                onOk?.Invoke(operation.text);
                yield break;
            }

            _log!.Error("ERROR DOWNLOADING " + url + " Pending retries: " + left);
            left--;
            if (left <= 0)
            {
                onFail?.Invoke((int)operation.responseCode);
                yield break;
            }
        }
    }
}
