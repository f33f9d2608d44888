using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/Login": logs in with the user id stored on the device.</summary>
public class CallUserLogin : CallUserRegisterLoginBase
{
    /// <summary>Reply member: whether this is the player's first login of the day.</summary>
    public bool first_session_of_day;

    /// <summary>Reply member: accepted, not used.</summary>
    public Dictionary<string, string[]>? chat_history;

    [Inject]
    private void OnInject(IGameStaticModel gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        command = "User/Login";
        AddParameter("id_user", gameData.LocalUserId);
    }

    /// <summary>"lang": text.</summary>
    [JsonIgnore]
    public string lang
    {
        set => AddParameter("lang", value);
    }

    /// <summary>"country": text.</summary>
    [JsonIgnore]
    public string country
    {
        set => AddParameter("country", value);
    }

    /// <summary>"IDFA": text.</summary>
    [JsonIgnore]
    public string IDFA
    {
        set => AddParameter("IDFA", value);
    }

    /// <summary>"chats": the JSON text of a text array.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> chats
    {
        set => AddParameter("chats", json.SerializeObject(value ?? throw new ArgumentNullException(nameof(value))));
    }

    protected override void FinishedOk()
    {
        player.isfirstSessionOfDay = first_session_of_day;
        userController.Show(player);
    }

    public sealed class Factory : CallCreator<CallUserLogin>
    {
    }
}
