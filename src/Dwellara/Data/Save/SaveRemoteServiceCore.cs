using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.User;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Server.Calls;

namespace Dwellara.Data.Save;

/// <summary>
/// The server copy of the save over "/Save/SaveData" and "/Save/LoadData", and the read-only bucket copy over an
/// HTTP GET. Every server save and load reports exactly once, also when another device holds the session.
/// </summary>
public sealed class SaveRemoteServiceCore : ISaveRemoteService, IDisposable
{
    public const string SaveErrorPrefix = "#Save# SAVE CALL ERROR CODE: ";
    public const string LoadErrorPrefix = "#Save# LOAD CALL ERROR CODE: ";
    public const string ReleaseFolder = "user_data";
    public const string DevelopmentFolder = "test_user_data";

    private readonly CallFactory _callFactory;
    private readonly ServerTimeController _serverTime;
    private readonly CoreServerSettings _serverSettings;
    private readonly UserModel _user;
    private readonly IWebTransport _transport;
    private readonly IMessageBusGlobalSubscriber _messageBus;
    private readonly Action<IMessageBusEvent> _anotherDevice;

    // Server calls still waiting for their outcome, with the error report each owes if the call link drops it.
    private readonly Dictionary<CallBase, Action<CallBase>> _pendingCalls = new(ReferenceEqualityComparer.Instance);

    private WebOperation? _request;
    private Action<string>? _onLoadSuccess;
    private Action<string>? _onLoadError;
    private string? _lastDataName;

    public SaveRemoteServiceCore(CallFactory callFactory, ServerTimeController serverTime, CoreServerSettings serverSettings,
        UserModel user, IWebTransport transport, IMessageBusGlobalSubscriber messageBus)
    {
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _user = user ?? throw new ArgumentNullException(nameof(user));
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _anotherDevice = OnAnotherDevice;
        _messageBus.SubscribeToGlobalBus<OnCallAnotherDeviceError>(_anotherDevice);
    }

    /// <summary>The data name of the latest server load.</summary>
    public string? LastDataName => _lastDataName;

    /// <summary>Whether a bucket request is in flight.</summary>
    public bool IsBucketRequestInFlight => _request != null;

    public void Save(string dataName, string contentToSave, Action onSaveSuccessFull, Action<string> onSaveError)
    {
        ArgumentNullException.ThrowIfNull(dataName);
        ArgumentNullException.ThrowIfNull(contentToSave);
        ArgumentNullException.ThrowIfNull(onSaveSuccessFull);
        ArgumentNullException.ThrowIfNull(onSaveError);
        var call = Create<CallSaveData>();
        call.dataTime = _serverTime.GetServerTimestamp();
        call.dataName = dataName;
        call.body = contentToSave;
        Send(call, _ => onSaveSuccessFull(), c => onSaveError(SaveErrorPrefix + Code(c)));
    }

    public void LoadServerCall(string dataName, Action<string> onLoadSuccessFull, Action<string> onLoadError)
    {
        ArgumentNullException.ThrowIfNull(dataName);
        ArgumentNullException.ThrowIfNull(onLoadSuccessFull);
        ArgumentNullException.ThrowIfNull(onLoadError);
        _lastDataName = dataName;
        var call = Create<CallLoadData>();
        call.dataName = dataName;
        Send(call, c => onLoadSuccessFull(((CallLoadData)c).body ?? ""), c => onLoadError(LoadErrorPrefix + Code(c)));
    }

    /// <summary>Reads the bucket copy. One request at a time: a second one must wait until the first has reported.</summary>
    public void LoadWebRequest(string dataName, Action<string> onLoadSuccess, Action<string> onLoadError)
    {
        _onLoadSuccess = onLoadSuccess;
        _onLoadError = onLoadError;
        _lastDataName = dataName;
        try
        {
            var address = BucketAddress(dataName);
            var request = _transport.GetText(address, _serverSettings.RequestTimeout);
            _request = request;
            request.completed += _ => OnBucketRequestDone(request);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _request = null;
            _onLoadError?.Invoke(e.Message);
        }
    }

    /// <summary>
    /// {bucket}{entry}/user_data/{t1}/{t2}/{t3}/{t4}/{id}/{name} ("test_user_data" in a development build), t1..t4
    /// being the first 1 to 4 characters of the user id after its first (entry point length) characters.
    /// </summary>
    /// <exception cref="InvalidOperationException">The user id is too short for the four folder levels.</exception>
    public string BucketAddress(string dataName)
    {
        ArgumentNullException.ThrowIfNull(dataName);
        var entryPoint = _serverSettings.EntryPoint;
        var userId = _user.id_user ?? "";
        if (userId.Length < entryPoint.Length + 4)
        {
            throw new InvalidOperationException(
                $"The user id has {userId.Length} characters; the bucket address needs at least {entryPoint.Length + 4}.");
        }
        var trimmed = userId.Substring(entryPoint.Length);
        var folder = _serverSettings.DevelopmentBuild ? DevelopmentFolder : ReleaseFolder;
        return string.Concat(
            _serverSettings.S3URL, entryPoint, "/", folder, "/",
            Segment(trimmed[..1]), "/", Segment(trimmed[..2]), "/", Segment(trimmed[..3]), "/", Segment(trimmed[..4]), "/",
            Segment(userId), "/", Segment(dataName));
    }

    public void Dispose() => _messageBus.UnSubscribeFromGlobalBus<OnCallAnotherDeviceError>(_anotherDevice);

    private K Create<K>() where K : CallBase =>
        _callFactory.Create<K>() ?? throw new InvalidOperationException($"No creator of {typeof(K).Name} is registered; install the save services.");

    private void Send(CallBase call, Action<CallBase> onOk, Action<CallBase> onFail)
    {
        _pendingCalls[call] = onFail;
        call.Call(c =>
        {
            if (_pendingCalls.Remove(c))
                onOk(c);
        }, c =>
        {
            if (_pendingCalls.Remove(c))
                onFail(c);
        });
    }

    // A call refused because another device holds the session may end with no callback at all.
    private void OnAnotherDevice(IMessageBusEvent message)
    {
        if (message is OnCallAnotherDeviceError { CallObject: var call } && _pendingCalls.Remove(call, out var onFail))
            onFail(call);
    }

    private void OnBucketRequestDone(WebOperation request)
    {
        try
        {
            if (request.result != WebResult.Success)
                _onLoadError?.Invoke(request.error ?? request.result.ToString());
            else
                _onLoadSuccess?.Invoke(request.text);
        }
        finally
        {
            _request = null;
        }
    }

    private static string Code(CallBase call) => call.errorCode.ToString(CultureInfo.InvariantCulture);

    // The id and name come from outside: each stays one path segment.
    private static string Segment(string text) => Uri.EscapeDataString(text);
}
