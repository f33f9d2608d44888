using System;
using System.Collections.Generic;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Game.Ports;
using Dwellara.Game.Purchases;
using Dwellara.Game.Video;
using Dwellara.Server;
using Dwellara.Services.Ads;
using Dwellara.Tests.Game.Save;
using Dwellara.Tests.Server;

namespace Dwellara.Tests.Game.Purchases;

/// <summary>
/// The server link over a scripted server (or the one given), the game's three calls bound as the game data binds
/// them, a real slot system on a first-start document, and a recording game frame and hub.
/// </summary>
internal sealed class PaymentsFixture : IDisposable
{
    public const int Start = 1_800_000_000;

    public PaymentsFixture(ServerLinkFixture.Options? link = null)
    {
        Slots = new SlotSystemFixture();
        Slots.Slots.Load();
        Slots.Slots.LoadCurrentSlot();
        Link = new ServerLinkFixture((link ?? new ServerLinkFixture.Options()) with
        {
            SceneBindings = b =>
            {
                b.Factory<CallClaimInapp.Factory>().NonLazy();
                b.Factory<CallUsePremium.Factory>().NonLazy();
                b.Factory<CallClaimVideoPrize.Factory>().NonLazy();
            },
        });
        Link.Settings.session = "S-PAY";
        Time.ServerReferenceTime = Start;
    }

    public ServerLinkFixture Link { get; }
    public SlotSystemFixture Slots { get; }
    public RecordingFrame Frame { get; } = new();
    public UserModel User => Link.User;
    public ServerTimeController Time => Link.Container.Resolve<ServerTimeController>();
    public CallFactory Calls => Link.Calls;
    public List<string> Trace => Frame.Trace;

    public int Now => Time.GetServerTimestamp();

    /// <summary>Moves the device clock, and with it the server clock, on by whole seconds.</summary>
    public void Advance(int seconds) => Link.Host.Clock.AdvanceWithoutFrames(seconds);

    public VideoX2System NewVideoX2System()
    {
        var system = new VideoX2System(Frame, Slots.Slots, Time, User, Frame, Frame, Calls, Link.Analytics);
        system.Initialize();
        return system;
    }

    public void Dispose()
    {
        Link.Dispose();
        Slots.Dispose();
    }
}

/// <summary>The game frame and hub as the payments see them; every popup opens and closes at once, in order.</summary>
internal sealed class RecordingFrame : IServerResponsePopups, IGemEffects, IAdScreens, IGameSaver
{
    public List<string> Trace { get; } = new();

    public bool HasMenuVisible { get; set; }

    public void ShowServerResponsePopup(Action onOpen)
    {
        Trace.Add("waiting popup");
        onOpen();
    }

    public void HideServerResponsePopup(float minTime, Action? onPopupClose)
    {
        Trace.Add("waiting popup hidden");
        onPopupClose?.Invoke();
    }

    public void ShowErrorPopup(Action? onClose)
    {
        Trace.Add("error popup");
        onClose?.Invoke();
    }

    public void ShowGemsExplosion() => Trace.Add("gems explosion");

    public void AddGemsAnimated(int amount, float delay) => Trace.Add($"gems fly {amount} after {delay}");

    public void ShowNoAdsMenu() => Trace.Add("no-ads menu");

    public void SetBannerHeightOffset(EBannerPosition position, float height) => Trace.Add($"banner room {position} {height}");

    public void UnsetBannerHeightOffset() => Trace.Add("no banner room");

    public void SaveGameData() => Trace.Add("save");
}
