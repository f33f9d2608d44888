/*
 * Pairs a consent failure's code with its message, journalled as a nested map.
 */
namespace Dwellara.Engine.Devices.Consent;

public sealed record ConsentError(int Code, string Message)
{
    internal DeviceArgs ToArgs() => new DeviceArgs().Add("code", Code).Add("message", Message);
}
