using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Utils;

namespace Dwellara.Server;

/// <summary>
/// Server time in whole Unix seconds: the reference from the last login plus how far the device's UTC clock
/// has moved since, so it follows the device clock either way until the next reference.
/// </summary>
public sealed class ServerTimeController : ITickable, ITimeProvider
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly IMessageBusGlobalSubscriber _messageBus;
    private readonly IWallClock _wallClock;
    private int _serverReferenceTime;
    private int _localTimeWhenReferenceSetted;
    private float _timeElapsed;
    // One event told over and over: the bus hands it to every receiver before Notify returns.
    private readonly SecondElapsedEvent _secondElapsed = new();

    public ServerTimeController(IMessageBusGlobalSubscriber messageBus, IWallClock wallClock)
    {
        _messageBus = messageBus;
        _wallClock = wallClock;
    }

    /// <summary>Posted about once a second of frame time with the server time it was made at; read it when told, it is reused.</summary>
    public sealed class SecondElapsedEvent : IMessageBusEvent
    {
        public int Time { get; set; }
    }

    /// <summary>Server time at the moment the reference was set; setting it also notes the device time.</summary>
    public int ServerReferenceTime
    {
        get => _serverReferenceTime;
        set
        {
            _localTimeWhenReferenceSetted = DeviceUnixSeconds();
            _serverReferenceTime = value;
        }
    }

    public int Time => GetServerTimestamp();

    /// <summary>Device seconds since the reference was set (negative when the device clock went back).</summary>
    public int GetDelta() => DeviceUnixSeconds() - _localTimeWhenReferenceSetted;

    public int GetServerTimestamp() => _serverReferenceTime + GetDelta();

    public DateTime GetServerTime() => UnixEpoch.AddSeconds(_serverReferenceTime + GetDelta());

    /// <summary>Whole hours of the device's UTC offset now, truncated toward zero (+05:45 gives 5).</summary>
    public int GetHoursDifferenceWithServer()
    {
        var zone = _wallClock.LocalTimeZone;
        return zone.GetUtcOffset(DateTime.SpecifyKind(_wallClock.UtcNow, DateTimeKind.Utc)).Hours;
    }

    public void Tick()
    {
        if (_timeElapsed >= 1f)
        {
            _timeElapsed -= 1f;
            _secondElapsed.Time = _serverReferenceTime + GetDelta();
            _messageBus.Notify(_secondElapsed);
            return;
        }

        _timeElapsed += Dwellara.Engine.Time.Time.deltaTime;
    }

    // Whole seconds toward zero, kept in 32 bits as the wire does (valid to 2038).
    private int DeviceUnixSeconds() => unchecked((int)((_wallClock.UtcNow.Ticks - UnixEpoch.Ticks) / TimeSpan.TicksPerSecond));
}
