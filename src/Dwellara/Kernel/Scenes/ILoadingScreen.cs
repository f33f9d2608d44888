namespace Dwellara.Kernel.Scenes;

/// <summary>
/// A screen with a progress bar that the kernel shows during a scene change. When its show transition has ended
/// it calls <c>Kernel.MarksLoadingScreenAsShown()</c> on the kernel it holds.
/// </summary>
public interface ILoadingScreen
{
    bool IsVisible { get; }

    /// <summary>With false, resets the bar to 0 and starts the show transition. Showing it while visible is logged and ignored.</summary>
    void Show(bool wasTransitioning);

    /// <summary>With false, fades the screen out over 0.2 s. Hiding it while hidden is logged and ignored.</summary>
    void Hide(bool wasTransitioning);

    /// <summary>The bar, 0 to 1.</summary>
    float Progress { set; }
}
