using System.Collections;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Widgets;

/// <summary>
/// Chooses whether the canvas scales with the screen's width (phones, narrower than <see cref="MIN_TABLET_RATIO"/>) or
/// its height (tablets and landscape windows). The first choice is made once the scene has its main camera. A phone's
/// screen keeps its shape, so that choice holds for the run; a desktop window can change shape, so after the set-up
/// every frame checks the choice again and switches the match when the window's ratio has crossed the threshold.
/// </summary>
public class iPadCanvasScaler : Behaviour
{
    public const float MIN_TABLET_RATIO = 0.624f;

    public CanvasScaler? canvasScaler;

    /// <summary>
    /// Wait for the scene's main camera before the first choice. A canvas shown before any camera exists (the boot
    /// splash, the boot failure screen) turns it off and chooses on its first frame.
    /// </summary>
    public bool waitForMainCamera = true;

    private bool _isSetup;
    private bool _settingUp;
    private float _chosen = -1f;

    public bool IsSetup => _isSetup;

    /// <summary>The match last chosen (0 width, 1 height), or -1 before the set-up.</summary>
    public float ChosenMatch => _chosen;

    protected override void OnEnable()
    {
        if (!_isSetup && !_settingUp)
        {
            _settingUp = true;
            StartCoroutine(SetUp());
        }
        else if (_isSetup)
        {
            Rechoose();
        }
    }

    protected override void OnDisable()
    {
        // A routine stops with its object; the next enable starts the set-up again.
        if (!_isSetup)
            _settingUp = false;
    }

    protected override void Update()
    {
        if (_isSetup)
            Rechoose();
    }

    public static float GetAspectRatio() => Screen.width / (float)Screen.height;

    public static bool IsMobileAspectRatio => GetAspectRatio() < MIN_TABLET_RATIO;

    public static bool IsTabletAspectRatio => GetAspectRatio() >= MIN_TABLET_RATIO;

    public static bool IsResolution(int width, int height) => Screen.width == width && Screen.height == height;

    public static bool IsiPhoneX => IsResolution(1125, 2436);

    public static bool IsGalaxy9 => IsResolution(1440, 2960);

    public static bool IsiPadPro12 => IsResolution(2048, 2732);

    public static bool IsiPadPro11 => IsResolution(1668, 2388);

    public static bool IsiPadAir2 => IsResolution(1536, 2048);

    /// <summary>The width-or-height match for the current screen: 0 for phones, 1 for tablets.</summary>
    public static float ChooseMatch()
    {
        if (IsiPhoneX || IsGalaxy9)
            return 0f;
        if (IsiPadPro12 || IsiPadPro11 || IsiPadAir2)
            return 1f;
        return IsMobileAspectRatio ? 0f : 1f;
    }

    public void AdjustForMobile()
    {
        if (canvasScaler is not null)
            canvasScaler.matchWidthOrHeight = 0f;
    }

    public void AdjustForTablet()
    {
        if (canvasScaler is not null)
            canvasScaler.matchWidthOrHeight = 1f;
    }

    private IEnumerator SetUp()
    {
        while (waitForMainCamera && Camera.main is null)
            yield return null;
        Apply(ChooseMatch());
        _isSetup = true;
        _settingUp = false;
    }

    // The window changed shape across the threshold (or to a listed resolution): the other match.
    private void Rechoose()
    {
        var match = ChooseMatch();
        if (match != _chosen)
            Apply(match);
    }

    private void Apply(float match)
    {
        _chosen = match;
        if (match == 0f)
            AdjustForMobile();
        else
            AdjustForTablet();
    }
}
