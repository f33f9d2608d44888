namespace Dwellara.Kernel.Tasks;

/// <summary>
/// The restart manager's two checks one by one, for features that take the player away for a while: the store
/// switches the long-pause check off while its sheet is up, a purchase the inactivity check.
/// </summary>
public interface IRestartChecks
{
    /// <summary>The long-pause (background time) check is off.</summary>
    bool isMinimizedCheckDisabled { get; set; }

    /// <summary>The inactivity check is off; switching it on counts as a touch now.</summary>
    bool isInactivityCheckDisabled { get; set; }
}
