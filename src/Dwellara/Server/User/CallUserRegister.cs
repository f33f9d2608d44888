using System;
using System.Collections.Generic;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>"User/Register": makes a new account for this device; its id is stored for every later login.</summary>
public class CallUserRegister : CallUserRegisterLoginBase
{
    /// <summary>Reply member: accepted, not used.</summary>
    public Dictionary<string, string[]>? chat_history;

    [Inject]
    private void OnInject(IApplication application)
    {
        ArgumentNullException.ThrowIfNull(application);
        command = "User/Register";
        AddParameter("device", application.deviceName + " " + application.deviceModel);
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

    /// <summary>"socialNetworkId": the signed-in platform account.</summary>
    [JsonIgnore]
    public string socialNetworkId
    {
        set => AddParameter("socialNetworkId", value);
    }

    /// <summary>"socialNetwork": text.</summary>
    [JsonIgnore]
    public string socialNetwork
    {
        set => AddParameter("socialNetwork", value);
    }

    /// <summary>"chats": the JSON text of a text array.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> chats
    {
        set => AddParameter("chats", json.SerializeObject(value ?? throw new ArgumentNullException(nameof(value))));
    }

    /// <summary>"debug": "1" or "0".</summary>
    [JsonIgnore]
    public bool debug
    {
        set => AddParameter("debug", value ? "1" : "0");
    }

    protected override void FinishedOk()
    {
        gameData.LocalUserId = player.id_user ?? "";
        player.isfirstSessionOfDay = true;
        userController.Show(player);
    }

    public sealed class Factory : CallCreator<CallUserRegister>
    {
    }
}
