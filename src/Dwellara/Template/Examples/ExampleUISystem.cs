using Dwellara.Engine.Input;
using Dwellara.Template.Systems;
using Dwellara.UI.Framework;
using Input = Dwellara.Engine.Input.Input;

namespace Dwellara.Template.Examples;

/// <summary>
/// The example's UI system: the template main menu with the navigation menu over it; the navigation menu opens the
/// sample menus. The key "1" shows the navigation menu again.
/// </summary>
public sealed class ExampleUISystem : UISystem
{
    public ExampleMainMenu? _exampleMainMenu;
    public ExampleNavigationMenu? _navigationMenu;
    public ExampleGachaMenu? _gachaMenu;
    public ExampleSalesMenu? _salesMenu;
    public CityBuildingMenu? _cityMenu;
    public InventoryMenu? _inventoryMenu;
    public LevelMenu? _levelMenu;
    public MainMenu? _templateMainMenu;
    public SettingsMenu? _settingsMenu;

    /// <summary>The template's loading screen, built hidden with the scene.</summary>
    public DefaultLoadingScreen? _loadingScreen;

    /// <summary>A sample menu shown on its own instead of the navigation menu; none for the example game.</summary>
    public Menu? _startMenu;

    protected override void InitializeInternal()
    {
        _navigationMenu?.Initialize();
        _gachaMenu?.Initialize();
        _salesMenu?.Initialize();
        _cityMenu?.Initialize();
        _inventoryMenu?.Initialize();
        _levelMenu?.Initialize();
        _templateMainMenu?.Initialize();
        _settingsMenu?.Initialize();
        // The base hides its own main menu after this; the example's stays shown under the stack.
        _exampleMainMenu?.Initialize();
        _exampleMainMenu?.ShowInstantly();
        if (_startMenu is not null)
        {
            ShowMenu(_startMenu, false);
            return;
        }
        if (_navigationMenu is null)
            return;
        _navigationMenu.HideInstantly();
        ShowMenu(_navigationMenu, false);
    }

    public void ShowNavigationMenu() => Show(_navigationMenu);

    public void ShowGachaMenu() => Show(_gachaMenu);

    public void ShowSalesMenu() => Show(_salesMenu);

    public void ShowCityMenu() => Show(_cityMenu);

    public void ShowInventoryMenu() => Show(_inventoryMenu);

    public void ShowLevelMenu() => Show(_levelMenu);

    public void ShowTemplateMainMenu() => Show(_templateMainMenu);

    public void ShowSettingsMenu() => Show(_settingsMenu);

    private void Show(Menu? menu)
    {
        if (menu is not null)
            ShowMenu(menu, false);
    }

    /// <summary>Escape closes the sample menu on top; the navigation menu stays.</summary>
    public override void OnAndroidBackButtonClicked()
    {
        if (TopMostMenu is { } top && !ReferenceEquals(top, _navigationMenu))
            HideMenu(top);
    }

    protected override void TickInternal(float deltaTime)
    {
        if (Input.GetKeyDown(KeyCode.Alpha1))
            ShowNavigationMenu();
    }
}
