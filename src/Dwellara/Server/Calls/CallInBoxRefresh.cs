/*
 * Asks the server for the current inbox; it adds no parameter of its own, so a created call needs
 * nothing set here before sending.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.Calls;

/// <summary>"/InBox/Refresh": refreshes the player's inbox.</summary>
public class CallInBoxRefresh : PlayerStateCall
{
    public CallInBoxRefresh() : base("/InBox/Refresh")
    {
    }

    public sealed class Factory : CallCreator<CallInBoxRefresh>
    {
    }
}
