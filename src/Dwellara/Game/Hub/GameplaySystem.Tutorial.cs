using Dwellara.Engine.Injection;
using Dwellara.Game.Tutorials;

namespace Dwellara.Game.Hub;

// The tutorials, started once the game scene's systems are up.
public partial class GameplaySystem
{
    /// <summary>The tutorials the hub offers at the start of the scene, in this order; the party's end starts its own.</summary>
    public static readonly ETutorial[] StartUpTutorials =
    {
        ETutorial.CreateCharacter, ETutorial.SelectCareer, ETutorial.ImproveCareer, ETutorial.BuyBed, ETutorial.DecorateRoom,
        ETutorial.PromoteJob, ETutorial.ShowHousesMenu, ETutorial.ShowCharactersMenu, ETutorial.ShowStylistMenu,
    };

    private TutorialSystem? _tutorialSystem;

    // With a career, the start-up tutorials are offered once the main screen is up (the frame shows it on its first
    // tick after the start), so that those that want it find it.
    private bool _tutorialsAwaitMainMenu;

    /// <summary>The tutorials, when the scene has them.</summary>
    [Inject]
    public void InjectTutorial(TutorialSystem? tutorialSystem = null) => _tutorialSystem = tutorialSystem;

    public TutorialSystem? Tutorials => _tutorialSystem;

    /// <summary>Aligns the tutorials with the server, completes those already reached, and starts at most one.</summary>
    public void InitializeTutorial()
    {
        if (_tutorialSystem is not { } tutorials)
            return;
        tutorials.Initialize();
        tutorials.SyncWithServer();
        tutorials.CompleteFinishedTutorials();
        if (isCareerInitialized)
            _tutorialsAwaitMainMenu = true;
        else
            TryToStartUpTutorial(tutorials);
    }

    private static bool TryToStartUpTutorial(TutorialSystem tutorials)
    {
        foreach (var tutorial in StartUpTutorials)
        {
            if (tutorials.TryToStartTutorial(tutorial, true))
                return true;
        }
        return false;
    }

    /// <summary>Once, the first time the main screen shows after the start: the start-up tutorials, unless one runs already.</summary>
    private void TickStartUpTutorials(bool onMainMenu)
    {
        if (!_tutorialsAwaitMainMenu || !onMainMenu || _tutorialSystem is not { } tutorials)
            return;
        _tutorialsAwaitMainMenu = false;
        if (!tutorials.IsAnyTutorialRunning)
            TryToStartUpTutorial(tutorials);
    }
}
