/*
 * Names the finished tutorial by id; the constructor takes no outcome and sets success to true.
 */
namespace Dwellara.Services.Analytics;

/// <summary>A tutorial was finished.</summary>
public class TutorialCompletionEvent : IEvent
{
    public string tutorialId;
    public bool success;

    public TutorialCompletionEvent(string newTutorialId)
    {
        tutorialId = newTutorialId;
        success = true;
    }
}
