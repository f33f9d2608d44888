namespace Dwellara.UI.Framework;

/// <summary>Plays a named sound effect once; the buttons' click sound goes through it.</summary>
public interface ISoundService
{
    void PlaySound(string name);
}
