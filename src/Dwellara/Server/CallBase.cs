using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;

namespace Dwellara.Server;

/// <summary>
/// One exchange with the game server: command, typed parameters in order, callbacks, tries, and the result and
/// error code the reply fills in. Get one from <see cref="CallFactory"/>, set its parameters, then <see cref="Call"/>.
/// </summary>
/// <remarks>
/// The reply is merged into the call by member name: <see cref="result"/>, <see cref="errorCode"/> and the public
/// reply members a call class declares. Parameters, command, tries and injected services are never reply targets.
/// </remarks>
public class CallBase
{
    public const int DefaultTries = 3;

    private static readonly JsonSerializer ReportSerializer = WireJson.CreateSerializer(WireJson.CreateSettings());

    private int _leftTries;
    private string _command = "";
    private ePriority _priority = ePriority.PRIORITY_NORMAL;

    /// <summary>Set from the reply's "result"; 1 means success. The engine writes 0 for a failure it detects.</summary>
    public int result;

    /// <summary>Set from the reply's "errorCode", or by the engine for a failure it detects.</summary>
    public int errorCode = -1;

    private Action<CallBase>? _actionOnOk;
    private Action<CallBase>? _actionOnFail;
    private IWebCallEngine? _callEngine;
    private GameSettings? _gameSettings;
    private IErrorReporter? _errors;
    private IMessageBusGlobalSubscriber? _messageBus;
    private ServerTimeController? _serverTimeController;
    private KernelSettings? _kernelSettings;

    /// <summary>Sends still allowed; the engine sets 3 when the call is queued and counts network failures down.</summary>
    [JsonIgnore]
    public int leftTries
    {
        get => _leftTries;
        set => _leftTries = value;
    }

    /// <summary>The path after the server's entry point, with or without one leading "/".</summary>
    [JsonIgnore]
    public string command
    {
        get => _command;
        set => _command = value ?? throw new ArgumentNullException(nameof(value));
    }

    [JsonIgnore]
    public ePriority priority
    {
        get => _priority;
        protected set => _priority = value;
    }

    /// <summary>The request parameters in insertion order; each value is written to "data" with its own JSON type.</summary>
    [JsonIgnore]
    public OrderedDictionary<string, object?> callParameters { get; } = new(StringComparer.Ordinal);

    [JsonIgnore]
    protected IWebCallEngine callEngine => _callEngine ?? throw NotInjected();

    /// <summary>The bus controller: posts reach the global bus, then the local one.</summary>
    [JsonIgnore]
    protected IMessageBusGlobalSubscriber MessageBus => _messageBus ?? throw NotInjected();

    [Inject]
    private void InjectCallBase(IWebCallEngine callEngine, GameSettings gameSettings, IErrorReporter errors,
        IMessageBusGlobalSubscriber messageBus, ServerTimeController serverTimeController, KernelSettings kernelSettings)
    {
        _callEngine = callEngine ?? throw new ArgumentNullException(nameof(callEngine));
        _gameSettings = gameSettings ?? throw new ArgumentNullException(nameof(gameSettings));
        _errors = errors ?? throw new ArgumentNullException(nameof(errors));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _serverTimeController = serverTimeController ?? throw new ArgumentNullException(nameof(serverTimeController));
        _kernelSettings = kernelSettings ?? throw new ArgumentNullException(nameof(kernelSettings));
    }

    /// <summary>Sets a text parameter: a name already present keeps its position and takes the new value.</summary>
    public void AddParameter(string parameter, string? value) => AddParameter<string?>(parameter, value);

    /// <summary>Sets a parameter of any type, stored with its type: a name already present keeps its position.</summary>
    public void AddParameter<K>(string parameter, K value)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        callParameters[parameter] = value;
    }

    /// <summary>
    /// Adds the common parameters ("version", "protocol_version", "os", "time_zone_diff") after the call's own, keeps
    /// the callbacks and queues the call. Calling it again sends the call again with fresh tries.
    /// </summary>
    public virtual void Call(Action<CallBase>? actionOnOk, Action<CallBase>? actionOnFail)
    {
        var gameSettings = _gameSettings ?? throw NotInjected();
        var clock = _serverTimeController ?? throw NotInjected();
        AddParameter("version", gameSettings.APP_VERSION);
        AddParameter("protocol_version", 2);
        AddParameter("os", "ANDROID");
        AddParameter("time_zone_diff", clock.GetHoursDifferenceWithServer());
        _actionOnOk = actionOnOk;
        _actionOnFail = actionOnFail;
        callEngine.AddNewCall(this);
    }

    /// <summary>Run by the engine once the outcome is known: the ok path on result 1, otherwise the fail path.</summary>
    public void ProcessResult()
    {
        if (result == (int)eResult.RESULT_OK)
        {
            OnTerminatedOk();
            return;
        }

        var runFailPath = true;
        var anotherDevice = errorCode == ErrorCodes.ResultSessionAnotherDevice;
        if (anotherDevice)
        {
            runFailPath = false;
            MessageBus.Notify(new OnCallAnotherDeviceError(this));
        }
        try
        {
            var report = CallSecrets.Redact(BuildReport());
            var name = anotherDevice ? "RESULT 2 ANOTHER DEVICE SESSION" : "RESULT 2 ON CALL " + command;
            (_errors ?? throw NotInjected()).SendError(name, ErrorSeverity.Warning, report);
        }
        catch (Exception)
        {
            // The report is best effort; it never changes how the call ends.
        }

        if (runFailPath || !(_kernelSettings ?? throw NotInjected()).BlockCallOnInvalidSession)
            OnTerminatedFail();
    }

    /// <summary>Posts <see cref="OnCallBaseOk"/>, then runs the ok callback. Overrides run this once their own work is done.</summary>
    public virtual void OnTerminatedOk()
    {
        MessageBus.Notify(new OnCallBaseOk(this));
        _actionOnOk?.Invoke(this);
    }

    /// <summary>Runs the fail callback, if any.</summary>
    public virtual void OnTerminatedFail()
    {
        _actionOnFail?.Invoke(this);
    }

    /// <summary>Inserts a parameter that a call may be given only once.</summary>
    /// <exception cref="ArgumentException">The parameter is already set on this call.</exception>
    protected void AddParameterOnce<K>(string parameter, K value)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (callParameters.ContainsKey(parameter))
            throw new ArgumentException($"The parameter \"{parameter}\" can be set only once per call ({command}).", nameof(parameter));
        callParameters.Add(parameter, value);
    }

    /// <summary>Adds "session" with the session the settings hold now.</summary>
    protected void AddSession(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        AddParameter("session", serverSettings.session);
    }

    /// <summary>The decimal text of an integer, for the parameters the server reads as texts.</summary>
    protected static string IntegerText(int value) => value.ToString(CultureInfo.InvariantCulture);

    private string BuildReport()
    {
        var texts = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in callParameters)
            texts[name] = TextForm(value);
        return WireJson.Serialize(ReportSerializer, texts);
    }

    private static string TextForm(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => WireJson.Serialize(ReportSerializer, value),
    };

    /// <summary>The error for a call used without the container having injected it.</summary>
    protected InvalidOperationException NotInjected() =>
        new($"{GetType().Name} was not made by the injection container; get calls from CallFactory.");

    public override string ToString() => $"{GetType().Name} '{command}'";
}
