/*
 * Asks the server for up-to-date friend data; it declares only the command path and leaves sending
 * and reply handling to its base.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"Friends/Refresh": refreshes the friend lists.</summary>
public class CallRefresh : PlayerStateCall
{
    public CallRefresh() : base("Friends/Refresh")
    {
    }

    public sealed class Factory : CallCreator<CallRefresh>
    {
    }
}
