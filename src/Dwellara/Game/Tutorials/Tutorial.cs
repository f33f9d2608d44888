namespace Dwellara.Game.Tutorials;

/// <summary>One configured tutorial: its step count and its checkpoint, the last step recorded as done.</summary>
public sealed class Tutorial
{
    public Tutorial(ETutorial id, int steps, int lastCompletedStep = 0)
    {
        Id = id;
        Steps = steps;
        LastCompletedStep = lastCompletedStep;
    }

    public ETutorial Id { get; }

    public int Steps { get; }

    public int LastCompletedStep { get; set; }

    public bool IsCompleted => LastCompletedStep >= Steps;

    /// <summary>The name of the tutorial's progress record on the server.</summary>
    public string ProgressId => Id.ToString();

    public override string ToString() => $"{Id} {LastCompletedStep}/{Steps}";
}
