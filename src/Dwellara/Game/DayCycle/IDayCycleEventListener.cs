namespace Dwellara.Game.DayCycle;

/// <summary>Told of every phase the day enters, and of the fake noon of a house move.</summary>
public interface IDayCycleEventListener
{
    void OnDawn(float fadeTime);

    void OnDay();

    void OnDusk(float fadeTime);

    void OnNight();

    void OnFakeDay();
}
