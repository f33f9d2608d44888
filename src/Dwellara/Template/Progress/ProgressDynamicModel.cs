namespace Dwellara.Template.Progress;

/// <summary>A progress counter of the player's state, keyed by its template id.</summary>
public class ProgressDynamicModel
{
    public string? id;
    public int currentLevel;
}
