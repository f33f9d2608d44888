/*
 * Turns friend actions into server calls. A public method gets its call object from Create, fills
 * in the nicks or message id, and hands it to Send, which adapts the caller's callbacks. The class
 * holds no friends data of its own, only the factory, so the calls can be made in any order.
 */
using System;
using Dwellara.Server;
using Dwellara.Server.Calls;

namespace Dwellara.Template.Systems;

/// <summary>
/// The template's friends: a thin front on the server's friends service. Each operation sends one call and reports
/// its outcome; the friends data reaches the player's state through the reply's merge, and nothing is checked here.
/// </summary>
public class FriendsSystem
{
    private readonly CallFactory _callFactory;

    public FriendsSystem(CallFactory callFactory)
    {
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
    }

    public void InviteFriend(string fullNick, Action? onSuccess, Action<int>? onFailure)
    {
        var call = Create<CallInvite>();
        call.FullNick = fullNick;
        Send(call, onSuccess, onFailure);
    }

    public void AcceptFriend(string fullNick, string messageId, Action? onSuccess, Action<int>? onFailure)
    {
        var call = Create<CallAccept>();
        call.FullNick = fullNick;
        call.MessageId = messageId;
        Send(call, onSuccess, onFailure);
    }

    public void CancelFriend(string fullNick, string messageId, Action? onSuccess, Action<int>? onFailure)
    {
        var call = Create<CallCancel>();
        call.FullNick = fullNick;
        call.MessageId = messageId;
        Send(call, onSuccess, onFailure);
    }

    /// <summary>
    /// The array goes into one call as it is, so several friends are removed by a single request; a
    /// null array throws before a call is created.
    /// </summary>
    public void DeleteFriends(string[] fullNicks, Action? onSuccess, Action<int>? onFailure)
    {
        ArgumentNullException.ThrowIfNull(fullNicks);
        var call = Create<CallRemoveFriends>();
        call.FriendsNicks = fullNicks;
        Send(call, onSuccess, onFailure);
    }

    public void RefreshFriends(Action? onSuccess, Action<int>? onFailure) => Send(Create<CallRefresh>(), onSuccess, onFailure);

    public void SendGift(string fullNick, Action? onSuccess, Action<int>? onFailure)
    {
        var call = Create<CallSendGift>();
        call.FullNick = fullNick;
        Send(call, onSuccess, onFailure);
    }

    /// <summary>
    /// A factory that returns null becomes an exception naming the call type, so callers can fill
    /// in the result without a null check.
    /// </summary>
    private T Create<T>() where T : CallBase =>
        _callFactory.Create<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} creator is registered.");

    /// <summary>
    /// Success drops the call object and failure passes on only its error code; either callback may
    /// be null.
    /// </summary>
    private static void Send(CallBase call, Action? onSuccess, Action<int>? onFailure) =>
        call.Call(_ => onSuccess?.Invoke(), c => onFailure?.Invoke(c.errorCode));
}
