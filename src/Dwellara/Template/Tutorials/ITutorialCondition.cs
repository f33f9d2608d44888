namespace Dwellara.Template.Tutorials;

/// <summary>An optional component beside a tutorial controller that can hold the tutorial back.</summary>
public interface ITutorialCondition
{
    bool CanEnableTutorial();
}
