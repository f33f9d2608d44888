/*
 * Splits a call's course into a start, a success and two kinds of error, each with its own event
 * type.
 */
namespace Dwellara.Server;

/// <summary>Turns call events into analytics.</summary>
public interface IWebCallEngineEventsHandler
{
    void OnCallStarted(CallStartedEvent callEvent);

    void OnCallSuccess(CallSuccessEvent callEvent);

    void OnCallClientError(CallClientErrorEvent errorEvent);

    void OnCallServerError(CallServerErrorEvent errorEvent);
}
