using System.Collections;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Widgets;

/// <summary>Chooses once per run whether the canvas scales with the screen's width (phones) or its height (tablets).</summary>
public class iPadCanvasScaler : Behaviour
{
    public const float MIN_TABLET_RATIO = 0.624f;

    public CanvasScaler? canvasScaler;
    private bool _isSetup;

    public bool IsSetup => _isSetup;

    protected override void OnEnable()
    {
        if (!_isSetup)
            StartCoroutine(SetUp());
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
        while (Camera.main is null)
            yield return null;
        if (ChooseMatch() == 0f)
            AdjustForMobile();
        else
            AdjustForTablet();
        _isSetup = true;
    }
}
