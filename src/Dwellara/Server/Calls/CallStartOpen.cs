/*
 * Takes the settings through its constructor, so the session goes in as the call is built, before
 * any caller can send it.
 */
using System;

namespace Dwellara.Server.Calls;

/// <summary>"/ChestsService/StartOpen": starts opening a chest.</summary>
public class CallStartOpen : CallChestsBase
{
    public CallStartOpen(CoreServerSettings serverSettings)
    {
        ArgumentNullException.ThrowIfNull(serverSettings);
        command = "/ChestsService/StartOpen";
        AddSession(serverSettings);
    }

    public sealed class Factory : CallCreator<CallStartOpen>
    {
    }
}
