using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Messaging;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Dwellara.Server;

/// <summary>
/// The request engine: a send loop that posts one queued call at a time as a signed form ("data", "data2") to the
/// server address + command, merges the reply into the call, runs its result and posts the call's events.
/// Network failures are retried until the call's tries are spent.
/// </summary>
public sealed class WebCallJsonEngine : Behaviour, IWebCallEngine
{
    private IWebCallScheduler? _scheduler;
    private ISecuritySigner? signer;
    private CoreServerSettings? settings;
    private IJsonSystem? json;
    private IMessageBusGlobalSubscriber? _messageBus;
    private IWebTransport? _transport;
    private ILog? _log;
    private Coroutine? _sendLoop;
    private readonly List<WebOperation> _inFlight = new();
    private int _generation;

    /// <summary>The debug settings it was given; no step consults them.</summary>
    public WebCallJsonEngineSettings? DebugSettings { get; private set; }

    /// <summary>Requests sent and not finished yet.</summary>
    public int InFlightCount => _inFlight.Count;

    [Inject]
    private void Construct(IWebCallScheduler scheduler, ISecuritySigner signer, CoreServerSettings settings, IJsonSystem json,
        IMessageBusGlobalSubscriber messageBus, IWebTransport transport, ILog log, WebCallJsonEngineSettings? debugSettings = null)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        this.signer = signer ?? throw new ArgumentNullException(nameof(signer));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.json = json ?? throw new ArgumentNullException(nameof(json));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        DebugSettings = debugSettings;
    }

    private IWebCallScheduler Scheduler => _scheduler ?? throw NotInjected();

    protected override void Start() => InitEngine();

    public void AddNewCall(CallBase newCall)
    {
        ArgumentNullException.ThrowIfNull(newCall);
        newCall.leftTries = CallBase.DefaultTries;
        Dispatch(newCall);
    }

    public void InitEngine()
    {
        if (_sendLoop is not null)
            StopCoroutine(_sendLoop);
        _sendLoop = StartCoroutine(SendLoop());
    }

    public void Stop()
    {
        Scheduler.Clear();
        _generation++;
        StopAllCoroutines();
        foreach (var operation in _inFlight.ToArray())
            operation.Abort();
        _inFlight.Clear();
        _sendLoop = null;
        InitEngine();
    }

    private void Dispatch(CallBase call)
    {
        if (call.priority == ePriority.PRIORITY_NOW)
            StartCoroutine(Request(call));
        else
            Scheduler.AddRequest(call);
    }

    private IEnumerator SendLoop()
    {
        yield return null;
        while (true)
        {
            var call = Scheduler.GetNextCallToProcess();
            if (call is null)
            {
                yield return null;
                continue;
            }
            yield return Request(call);
            yield return null;
        }
    }

    private IEnumerator Request(CallBase call)
    {
        var generation = _generation;
        var operation = BeginRequest(call);
        if (operation is null)
            yield break;
        if (generation != _generation)
        {
            // A listener of the started event stopped the engine.
            operation.Abort();
            yield break;
        }
        _inFlight.Add(operation);
        yield return operation;
        _inFlight.Remove(operation);
        if (generation == _generation)
            Finish(call, operation, generation);
    }

    // Steps up to the send; null when the call already failed here (handled as a client error).
    private WebOperation? BeginRequest(CallBase call)
    {
        var settings = this.settings ?? throw NotInjected();
        string data;
        string data2;
        try
        {
            data = json!.SerializeObject(call.callParameters);
            if (!signer!.TrySign(data, out data2))
            {
                // The settings have logged why; no key material goes anywhere.
                ClientFailure(call, new SigningSecretUnavailableException(), "");
                return null;
            }
        }
        catch (Exception ex)
        {
            ClientFailure(call, ex, "");
            return null;
        }

        var path = call.command.StartsWith('/') ? call.command[1..] : call.command;
        var url = settings.serverURL + path;
        if (settings.DevelopmentBuild)
        {
            _log!.Info(url.Replace("//", "/", StringComparison.Ordinal));
            _log.Info(CallSecrets.Redact(data));
        }
        var fields = new[]
        {
            new KeyValuePair<string, string>("data", data),
            new KeyValuePair<string, string>("data2", data2),
        };
        WebOperation operation;
        try
        {
            operation = _transport!.PostForm(url, fields, settings.RequestTimeout);
        }
        catch (Exception ex)
        {
            ClientFailure(call, ex, "");
            return null;
        }
        Post(new CallStartedEvent(call));
        return operation;
    }

    private void Finish(CallBase call, WebOperation operation, int generation)
    {
        var reply = operation.text;
        if (settings!.DevelopmentBuild)
            _log!.Info(CallSecrets.Redact(reply));

        if (operation.result is WebResult.ConnectionError or WebResult.Aborted)
        {
            call.leftTries--;
            if (call.leftTries >= 1)
            {
                Dispatch(call);
                return;
            }
            call.result = (int)eResult.RESULT_FATAL_ERROR;
            call.errorCode = ErrorCodes.ConnectionError;
            RunHandling(call);
            if (generation == _generation)
                Post(new CallServerErrorEvent(call, call.errorCode, reply));
            return;
        }

        try
        {
            ReadEveryMember(call, reply);
            json!.PopulateObject(reply, call);
        }
        catch (JsonException ex)
        {
            UnreadableReply(call, ex, reply);
            return;
        }
        catch (Exception ex)
        {
            ClientFailure(call, ex, reply);
            return;
        }

        try
        {
            call.ProcessResult();
        }
        catch (Exception ex)
        {
            // A callback failed: reported as a client error, then the fail path runs as well.
            if (generation == _generation)
                ClientFailure(call, ex, reply);
            return;
        }
        if (generation != _generation)
            return;
        if (CallOutcomeCodes.IsServerError(call))
            Post(new CallServerErrorEvent(call, call.errorCode, reply));
        else
            Post(new CallSuccessEvent(call, reply));
    }

    // The reply is merged in place into live records (the player, the live state), so a failure part-way would keep
    // what came before it: every member is read on its own first, and a reply that cannot be read merges nothing.
    private void ReadEveryMember(CallBase call, string reply)
    {
        JToken root;
        using (var reader = new JsonTextReader(new StringReader(reply)) { DateParseHandling = DateParseHandling.None })
        {
            if (!reader.Read())
                return;
            root = JToken.ReadFrom(reader);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    throw new JsonReaderException("Additional text found in the reply after its first value.");
            }
        }
        if (root is not JObject members
            || WireContractResolver.Instance.ResolveContract(call.GetType()) is not JsonObjectContract contract)
            return;
        foreach (var member in members.Properties())
        {
            var property = contract.Properties.GetClosestMatchProperty(member.Name);
            if (property is not { Ignored: false, ValueProvider: not null } || member.Value.Type == JTokenType.Null)
                continue;
            var type = property.ValueProvider.GetValue(call)?.GetType() ?? property.PropertyType;
            // A scalar where a record stands is left to the merge, which keeps the live record.
            // A service merged in place (no parameterless constructor) is left to the merge as well.
            if (type is null || type.IsInterface || type.IsAbstract
                || (member.Value is JValue && type != typeof(string) && !type.IsValueType)
                || (!type.IsValueType && !type.IsArray && type != typeof(string) && type.GetConstructor(Type.EmptyTypes) is null))
                continue;
            json!.DeserializeObject(type, member.Value.ToString(Formatting.None));
        }
    }

    private void UnreadableReply(CallBase call, Exception error, string reply)
    {
        var trimmed = reply.Trim();
        if (trimmed.StartsWith('{'))
        {
            Post(new CallClientErrorEvent(call, error, reply));
        }
        else if (trimmed.Contains("<html", StringComparison.Ordinal) || trimmed.Contains("<HTML", StringComparison.Ordinal))
        {
            call.errorCode = ErrorCodes.ProxyError;
            Post(new CallProxyErrorEvent(call));
        }
        else
        {
            call.errorCode = ErrorCodes.ConnectionError;
            Post(new CallServerErrorEvent(call, ErrorCodes.ConnectionError, reply));
        }
        call.result = (int)eResult.RESULT_FATAL_ERROR;
        RunHandling(call);
    }

    private void ClientFailure(CallBase call, Exception error, string reply)
    {
        Post(new CallClientErrorEvent(call, error, reply));
        call.result = (int)eResult.RESULT_FATAL_ERROR;
        RunHandling(call);
    }

    // The fail path after a failure: a callback that throws here is logged, and the loop goes on.
    private void RunHandling(CallBase call)
    {
        try
        {
            call.ProcessResult();
        }
        catch (Exception ex)
        {
            _log!.Exception(ex, this);
        }
    }

    private void Post<T>(T callEvent) where T : IMessageBusEvent => (_messageBus ?? throw NotInjected()).Notify(callEvent);

    private InvalidOperationException NotInjected() =>
        new($"{nameof(WebCallJsonEngine)} has not been injected; it belongs on the server installer's scene object.");
}
