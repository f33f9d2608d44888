/*
 * Exercises the widgets of the editor GUI kit in two menus. The first feeds each widget's return
 * value back into a field, which carries the state from one draw to the next, and nests two list
 * pickers in a collapsible. Its button pushes the second menu by name; that menu stays out of the
 * menu bar and ends with a back button.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Gui;

namespace Dwellara.Template.Editor;

/// <summary>"TestUI": every widget of the kit, and a button to the second test menu.</summary>
public sealed class TestUIGameEditorMenu : IGameEditorMenu
{
    private static readonly string[] Values = { "Value1", "Value2", "Value3" };
    /// <summary>
    /// Called again at each draw, so the box follows a change of scene controller.
    /// </summary>
    private readonly Func<string> _sceneControllerName;
    private Vector2 _scroll;
    private bool _collapsed;
    private bool _intListOpen;
    private bool _stringListOpen;

    public TestUIGameEditorMenu(Func<string> sceneControllerName)
    {
        _sceneControllerName = sceneControllerName ?? throw new ArgumentNullException(nameof(sceneControllerName));
    }

    public string name => "TestUI";
    public bool showInMenuBar => true;

    public bool toggle;
    public int intField;
    public float floatField;
    public string textField = "";
    public int listPickerInt;
    public string listPickerStr = "";
    public bool collapsibleOpen => _collapsed;

    public void Enable()
    {
        _collapsed = false;
        _intListOpen = false;
        _stringListOpen = false;
        // Only the open flags are reset above, so edited values outlive a disable. The string
        // picker starts on "Value1" at the first enable; a later choice is not empty and is kept.
        if (listPickerStr.Length == 0)
            listPickerStr = Values[0];
    }

    public void Disable()
    {
    }

    public void DrawEditor()
    {
        var settings = GameEditor.instance?.settings;
        GUILayout.Box("Current SceneController");
        GUILayout.Box(_sceneControllerName());
        GUILayout.Box("Test Settings");
        // With a menu height of 400, also the fallback without settings, the scroll area is 300
        // high; the boxes above it are drawn outside the scrolling part.
        _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Height((settings?.menuHeight ?? 400) - 100));
        if (GUILayout.Button("TestUI2"))
            GameEditor.instance?.PushMenu("TestUI2");
        GUILayout.BeginVertical(GUI.skin.box);
        toggle = GameEditorUI.Toggle("Toggle", toggle);
        GameEditorUI.SeparatorThin();
        intField = GameEditorUI.IntField("IntField", intField);
        GameEditorUI.SeparatorMedium();
        floatField = GameEditorUI.FloatField("FloatField", floatField);
        GameEditorUI.SeparatorWide();
        textField = GameEditorUI.TextField("TextField", textField);
        GUILayout.EndVertical();
        _collapsed = GameEditorUI.StartCollapse("Collapsible", _collapsed);
        if (_collapsed)
        {
            // Each picker has its own open flag, passed by reference so the picker can change it;
            // sharing one would tie both lists together.
            listPickerInt = GameEditorUI.ListPicker("ListPickerInt", listPickerInt, Values, ref _intListOpen);
            listPickerStr = GameEditorUI.ListPicker("ListPickerStr", listPickerStr, Values, ref _stringListOpen);
        }
        GameEditorUI.EndCollapse();
        GUILayout.EndScrollView();
    }

    public void DrawGizmos()
    {
    }
}

/// <summary>"TestUI2": reached from the first test menu; its back button returns there.</summary>
public sealed class TestUIGameEditorMenu2 : IGameEditorMenu
{
    private Vector2 _scroll;

    public string name => "TestUI2";
    public bool showInMenuBar => false;

    /// <summary>
    /// Holds text despite its name: it is drawn with TextField, so its content need not be a
    /// number.
    /// </summary>
    public string intField = "";

    public void Enable()
    {
    }

    public void Disable()
    {
    }

    public void DrawEditor()
    {
        GUILayout.Box("Test Settings 2");
        _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Height((GameEditor.instance?.settings.menuHeight ?? 400) - 100));
        intField = GameEditorUI.TextField("IntField", intField);
        GameEditorUI.BackButton();
        GUILayout.EndScrollView();
    }

    public void DrawGizmos()
    {
    }
}
