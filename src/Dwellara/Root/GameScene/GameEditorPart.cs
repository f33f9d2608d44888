using System;
using Dwellara.Engine.Scenes;
using Dwellara.Template.Editor;

namespace Dwellara.Root.GameScene;

/// <summary>The debug overlay of development builds: the editor and the register of its sample menus.</summary>
public static class GameEditorPart
{
    public const string ObjectName = "GameEditor";

    public static GameEditor Build(SceneBuilder scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateRoot(ObjectName);
        var editor = root.AddComponent<GameEditor>();
        root.AddComponent<GameEditorRegister>();
        return editor;
    }
}
