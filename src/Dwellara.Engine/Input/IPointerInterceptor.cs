namespace Dwellara.Engine.Input;

/// <summary>
/// Sees pointer and wheel events at step 4 before the game does; an event it takes never reaches the game. The
/// device-service presenter uses it to keep the game's hands off while one of its modals is open.
/// </summary>
public interface IPointerInterceptor
{
    /// <summary>True to withhold the event from the game.</summary>
    bool Intercept(in InputEvent inputEvent);
}
