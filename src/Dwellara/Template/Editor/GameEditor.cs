using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Application;
using Dwellara.Engine.Gui;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Input = Dwellara.Engine.Input.Input;
using Time = Dwellara.Engine.Time.Time;

namespace Dwellara.Template.Editor;

/// <summary>
/// The in-game debug overlay of development builds: a long press toggles a bar of menu buttons along the top; a
/// button opens its menu in a pane on the left. Menus register by name and may open further menus on a stack.
/// </summary>
public class GameEditor : Behaviour
{
    public const float TOGGLE_PRESS_TIME = 1f;
    public const float MAX_PRESS_DISTANCE_SQR = 4f;

    private static GameEditor? _instance;

    /// <summary>The live editor of the running engine; none when it is gone.</summary>
    public static GameEditor? instance =>
        _instance.IsAlive() && ReferenceEquals(_instance!._engine, EngineLoop.CurrentOrNull) ? _instance : null;

    private EngineLoop? _engine;

    public GameEditorSettings settings = new();
    public bool isShown;

    private Dictionary<string, IGameEditorMenu>? _menusDictionary;
    private List<IGameEditorMenu>? _menuBarMenusList;
    private string _currentMenuName = "";
    private readonly List<string> _menuStack = new();
    private bool _isGUIStyleApplied;
    private float _pressTime;
    private Vector2 _startPressPosition;
    private bool _pressHandled;
    private bool _developmentBuild;

    /// <summary>The open menu's name; empty when none is open.</summary>
    public string currentMenuName => _currentMenuName;

    /// <summary>The menu names under the open one, oldest first.</summary>
    public IReadOnlyList<string> menuStack => _menuStack;

    /// <summary>The menus of the bar, in registration order.</summary>
    public IReadOnlyList<IGameEditorMenu> menuBarMenus => _menuBarMenusList ?? (IReadOnlyList<IGameEditorMenu>)Array.Empty<IGameEditorMenu>();

    public bool isLeftPaneOpen => _currentMenuName.Length > 0;

    public bool isMenuSelected => isLeftPaneOpen;

    /// <summary>Whether the long press works here: the editor or a development build only.</summary>
    public bool developmentBuild => _developmentBuild;

    [Inject]
    private void OnInject(GameEditorSettings gameEditorSettings, IApplication application)
    {
        ArgumentNullException.ThrowIfNull(application);
        Setup(gameEditorSettings, application.isEditor || application.isDebugBuild);
    }

    /// <summary>Takes the settings (switched to the mobile sizes) and whether this is a development build.</summary>
    public void Setup(GameEditorSettings gameEditorSettings, bool developmentBuild)
    {
        settings = gameEditorSettings ?? throw new ArgumentNullException(nameof(gameEditorSettings));
        settings.EnableMobileUI();
        _developmentBuild = developmentBuild;
    }

    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        _engine = EngineLoop.CurrentOrNull;
        _menusDictionary = new Dictionary<string, IGameEditorMenu>(StringComparer.Ordinal);
        _menuBarMenusList = new List<IGameEditorMenu>();
        _drawer = gameObject.AddComponent<GameEditorDrawer>();
        _drawer.editor = this;
        _drawer.enabled = false;
        _guard = GameEditorInputGuard.Create(transform);
    }

    private GameEditorInputGuard? _guard;

    /// <summary>Whether the game's UI and world hear nothing under the overlay: its bar and, with a menu open, its pane.</summary>
    public bool holdsInputBack => _guard is not null && _guard.gameObject.activeSelf;

    private GameEditorDrawer? _drawer;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>Adds the menu under its name (a name already taken keeps its first menu); nothing before creation.</summary>
    public void RegisterMenu(IGameEditorMenu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (_menusDictionary is null || _menuBarMenusList is null)
            return;
        if (!_menusDictionary.TryAdd(menu.name, menu))
            return;
        if (menu.showInMenuBar)
            _menuBarMenusList.Add(menu);
    }

    public IGameEditorMenu? GetCurrentMenu() =>
        _currentMenuName.Length > 0 && _menusDictionary is not null && _menusDictionary.TryGetValue(_currentMenuName, out var menu) ? menu : null;

    public void EnableMenu(string name)
    {
        GetCurrentMenu()?.Disable();
        _currentMenuName = name ?? "";
        GetCurrentMenu()?.Enable();
    }

    public void PushMenu(string name)
    {
        if (_currentMenuName.Length > 0)
            _menuStack.Add(_currentMenuName);
        EnableMenu(name);
    }

    public void PopMenu()
    {
        if (_menuStack.Count == 0)
            return;
        var last = _menuStack[^1];
        _menuStack.RemoveAt(_menuStack.Count - 1);
        EnableMenu(last);
    }

    public void GoBack() => PopMenu();

    public void StartNewMenuStack(string name)
    {
        _menuStack.Clear();
        PushMenu(name);
    }

    public void ClearMenu()
    {
        _menuStack.Clear();
        EnableMenu("");
    }

    public void Toggle() => isShown = !isShown;

    /// <summary>Whether the GUI point (y downwards) lies on the shown bar or the open pane.</summary>
    public bool InGameEditor(float x, float y)
    {
        if (!isShown)
            return false;
        if (y < settings.menuBarHeight + settings.menuBarPadding)
            return true;
        return isLeftPaneOpen && x < settings.menuWidth + settings.menuBarPadding;
    }

    protected override void Update()
    {
        if (_drawer is not null && _drawer.enabled != isShown)
            _drawer.enabled = isShown;
        SyncGuard();
        if (!_developmentBuild)
            return;
        var held = Input.GetMouseButton(0) || Input.touchCount > 0;
        if (!held)
        {
            _pressHandled = false;
            _pressTime = 0;
            return;
        }
        var position = Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (_pressTime == 0)
            _startPressPosition = position;
        _pressTime += Time.deltaTime;
        if (_pressHandled || _pressTime < TOGGLE_PRESS_TIME)
            return;
        _pressHandled = true;
        if (Vector2.DistanceSquared(position, _startPressPosition) < MAX_PRESS_DISTANCE_SQR)
            Toggle();
        if (_drawer is not null)
            _drawer.enabled = isShown;
        SyncGuard();
    }

    /// <summary>Keeps the input guard over exactly what <see cref="InGameEditor"/> counts as the overlay.</summary>
    private void SyncGuard() => _guard?.Cover(isShown, isLeftPaneOpen, settings);

    /// <summary>The overlay's GUI pass; its drawer runs only while shown, so a hidden overlay costs a frame nothing.</summary>
    internal void DrawGui()
    {
        if (!isShown)
            return;
        ApplyStyle();
        var padding = settings.menuBarPadding;
        GUILayout.BeginArea(new Rect(padding, padding, Screen.width - 2 * padding, settings.menuBarHeight), GUI.skin.box);
        GUILayout.BeginHorizontal();
        foreach (var menu in menuBarMenus)
        {
            if (!GUILayout.Button(menu.name, GUILayout.Width(settings.menuBarButtonWidth)))
                continue;
            if (menu.name == _currentMenuName)
                ClearMenu();
            else
                StartNewMenuStack(menu.name);
            break;
        }
        GUILayout.EndHorizontal();
        GUILayout.EndArea();

        if (GetCurrentMenu() is not { } open)
            return;
        GUILayout.BeginArea(new Rect(padding, settings.menuBarHeight + padding, settings.menuWidth, settings.menuHeight), GUI.skin.box);
        open.DrawEditor();
        GUILayout.EndArea();
    }

    /// <summary>The open menu's gizmo pass, while shown.</summary>
    public void DrawGizmos()
    {
        if (isShown)
            GetCurrentMenu()?.DrawGizmos();
    }

    private void ApplyStyle()
    {
        if (_isGUIStyleApplied)
            return;
        _isGUIStyleApplied = true;
        var skin = GUI.skin;
        foreach (var style in new[] { skin.box, skin.button, skin.label, skin.toggle, skin.textField })
        {
            style.fontSize = settings.fontSize;
            style.wordWrap = true;
        }
        var size = settings.toggleSize;
        skin.toggle.border = new RectOffset();
        skin.toggle.overflow = new RectOffset();
        skin.toggle.imagePosition = ImagePosition.ImageOnly;
        skin.toggle.padding = new RectOffset(size, size, size, size);
    }
}

/// <summary>Runs the editor's GUI pass; enabled only while the overlay shows.</summary>
internal sealed class GameEditorDrawer : Behaviour
{
    public GameEditor? editor;

    protected override void OnGUI() => editor?.DrawGui();
}
