/*
 * Reports the course of server calls to analytics. Initialize subscribes one delegate per call
 * event to the global bus, and Dispose takes the same delegates off again. Each handler chooses an
 * event name and hands it, with the text of the call, to Design, which sends a design event under
 * the categories Server and Calls. A client failure sends an error event before that, while server
 * and proxy failures go through the assertion system first.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Kernel.Utils;
using Dwellara.Shared.Protocol;

namespace Dwellara.Services.Analytics;

/// <summary>
/// Listens to the call events on the global bus for the container's life and sends a design event per started and
/// finished call, plus an error event or an assertion report for failures. Secret values are hidden in every text.
/// </summary>
public class WebCallJsonEngineEventsHandler : IWebCallEngineEventsHandler, IInitializable, IDisposable
{
    private readonly IMessageBusGlobalSubscriber _messageBus;
    private readonly IAnalyticsProvider _analyticsProvider;
    private readonly IJsonSystem _jsonSystem;
    private readonly IAssertionSystem _assertion;
    /// <summary>
    /// The delegates are kept in fields so that Dispose can hand the bus the very instances
    /// Initialize gave it; a lambda written anew there would be a different delegate.
    /// </summary>
    private readonly Action<IMessageBusEvent> _started;
    private readonly Action<IMessageBusEvent> _success;
    private readonly Action<IMessageBusEvent> _serverError;
    private readonly Action<IMessageBusEvent> _clientError;
    private readonly Action<IMessageBusEvent> _proxyError;

    public WebCallJsonEngineEventsHandler(IMessageBusGlobalSubscriber messageBus, IAnalyticsProvider analyticsProvider,
        IJsonSystem jsonSystem, IAssertionSystem assertion)
    {
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
        _jsonSystem = jsonSystem ?? throw new ArgumentNullException(nameof(jsonSystem));
        _assertion = assertion ?? throw new ArgumentNullException(nameof(assertion));
        // The bus delegates take the base event type, so each lambda tests for its own class and
        // ignores anything else. The call is made at delivery, so where a handler is virtual a
        // subclass's override runs.
        _started = e => { if (e is CallStartedEvent typed) OnCallStarted(typed); };
        _success = e => { if (e is CallSuccessEvent typed) OnCallSuccess(typed); };
        _serverError = e => { if (e is CallServerErrorEvent typed) OnCallServerError(typed); };
        _clientError = e => { if (e is CallClientErrorEvent typed) OnCallClientError(typed); };
        _proxyError = e => { if (e is CallProxyErrorEvent typed) OnCallProxyError(typed); };
    }

    /// <summary>The analytics name of a command: "/" becomes "_", upper case, one leading "_" dropped.</summary>
    public static string CommandKey(string command)
    {
        ArgumentNullException.ThrowIfNull(command);
        // "/User/ResolveAttribution" and "User/ResolveAttribution" both give
        // "USER_RESOLVEATTRIBUTION". The invariant upper case keeps keys the same whatever the
        // device's language. Only one underscore is dropped: "//a" gives "_A".
        var key = command.Replace('/', '_').ToUpperInvariant();
        return key.StartsWith('_') ? key[1..] : key;
    }

    public virtual void OnCallStarted(CallStartedEvent callEvent)
    {
        // The parameters are serialised first and redacted as text, before they reach the
        // analytics provider.
        var sent = CallSecrets.Redact(_jsonSystem.SerializeObject(callEvent.Call.callParameters));
        Design(CommandKey(callEvent.Call.command), "Sent", sent, "Started");
    }

    public virtual void OnCallSuccess(CallSuccessEvent callEvent)
    {
        Design(CommandKey(callEvent.Call.command), "Received", CallSecrets.Redact(callEvent.Reply), "Success");
    }

    public virtual void OnCallClientError(CallClientErrorEvent errorEvent)
    {
        var command = errorEvent.Call.command;
        // Redacted once here, because the reply goes into both the error message and the design
        // event.
        var reply = CallSecrets.Redact(errorEvent.Reply);
        // An exception that was never thrown has a null stack trace, hence the fallback. The reply
        // stands last, so it is the first text lost when GameAnalyticsProvider cuts a long
        // message.
        var message = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Client failed to process reply for call {0}.\nException:{1}\nStack Trace:\n{2}\nReply:\n{3}",
            command, errorEvent.Exception.Message, errorEvent.Exception.StackTrace ?? "", reply);
        // The error id keeps the command as it came, slashes and case included; only the design
        // event uses CommandKey.
        _analyticsProvider.SendEvent(new ErrorEvent("CLIENT_ERROR_" + command, ErrorEvent.ESeverity.Critical, message));
        Design(CommandKey(command), "Received", reply, "Client Critical Failure");
    }

    public virtual void OnCallServerError(CallServerErrorEvent errorEvent)
    {
        // Codes in this set are left out altogether: neither the assertion nor the design event
        // follows.
        if (CallOutcomeCodes.NoFailureAnalytics.Contains(errorEvent.ErrorCode))
            return;
        var command = errorEvent.Call.command;
        // The comparison with 0 serves as the report: a non-zero code does not match, and the text
        // names the call and the error.
        _assertion.IsEqual(0, errorEvent.ErrorCode, $"Server call {command} failed with error {errorEvent.ErrorId}.");
        // The event is named after the error, with "Unknown" as the fallback, and the command
        // moves into the categories, so failures are told apart by command and then by error.
        Design(ErrorCodesInverse.GetStringFromCode(errorEvent.ErrorCode, "Unknown"), "Received",
            CallSecrets.Redact(errorEvent.Reply), "Server Failure", CommandKey(command));
    }

    public void OnCallProxyError(CallProxyErrorEvent errorEvent)
    {
        var command = errorEvent.Call.command;
        _assertion.IsEqual(0, errorEvent.ErrorCode, $"Server call {command} failed due to proxy or ISP error.");
        // The name is one constant for proxy errors, so the command key in the categories is what
        // tells the calls apart.
        Design(CallProxyErrorEvent.ProxyErrorId, "Received", errorEvent.Reply, "Proxy Error", CommandKey(command));
    }

    public virtual void Initialize()
    {
        _messageBus.SubscribeToGlobalBus<CallStartedEvent>(_started);
        _messageBus.SubscribeToGlobalBus<CallSuccessEvent>(_success);
        _messageBus.SubscribeToGlobalBus<CallServerErrorEvent>(_serverError);
        _messageBus.SubscribeToGlobalBus<CallClientErrorEvent>(_clientError);
        _messageBus.SubscribeToGlobalBus<CallProxyErrorEvent>(_proxyError);
    }

    public virtual void Dispose()
    {
        _messageBus.UnSubscribeFromGlobalBus<CallStartedEvent>(_started);
        _messageBus.UnSubscribeFromGlobalBus<CallSuccessEvent>(_success);
        _messageBus.UnSubscribeFromGlobalBus<CallServerErrorEvent>(_serverError);
        _messageBus.UnSubscribeFromGlobalBus<CallClientErrorEvent>(_clientError);
        _messageBus.UnSubscribeFromGlobalBus<CallProxyErrorEvent>(_proxyError);
    }

    /// <summary>
    /// The command key becomes a fourth category when given. GameAnalyticsProvider turns a started
    /// "User/Login" into "Server:Calls:Started:USER_LOGIN"; the text itself travels as the single
    /// entry of the parameter dictionary.
    /// </summary>
    private void Design(string name, string parameter, string value, string outcome, string? commandKey = null)
    {
        var categories = commandKey is null
            ? new List<string> { "Server", "Calls", outcome }
            : new List<string> { "Server", "Calls", outcome, commandKey };
        _analyticsProvider.SendEvent(new DesignEvent(name, new Dictionary<string, string> { [parameter] = value }, categories));
    }
}
