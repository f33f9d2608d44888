namespace Dwellara.Data.Quests;

/// <summary>Measures one kind of quest goal.</summary>
public interface IGoalChecker
{
    /// <summary>The current amount a goal of this kind measures for its parameter.</summary>
    int GetActualValue(string parameter);
}
