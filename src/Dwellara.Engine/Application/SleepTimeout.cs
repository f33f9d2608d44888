namespace Dwellara.Engine.Application;

/// <summary>Special values of <see cref="IApplication.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
