/*
 * Asks the server for the current quests; the command path is all this class supplies, with no
 * parameter or reply member of its own.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.Calls;

/// <summary>"/Quests/Refresh": refreshes the template's quests.</summary>
public class CallQuestsRefresh : PlayerStateCall
{
    public CallQuestsRefresh() : base("/Quests/Refresh")
    {
    }

    public sealed class Factory : CallCreator<CallQuestsRefresh>
    {
    }
}
