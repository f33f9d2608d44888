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
        foreach (var tutorial in StartUpTutorials)
        {
            if (tutorials.TryToStartTutorial(tutorial, true))
                return;
        }
    }
}
