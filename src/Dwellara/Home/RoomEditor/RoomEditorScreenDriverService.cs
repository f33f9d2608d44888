using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI.Events;
using Dwellara.Home.Editor;

namespace Dwellara.Home.RoomEditor;

/// <summary>The gestures as editor touches; the element under a point is found by a ray on the furniture layers.</summary>
public sealed class RoomEditorScreenDriverService : IScreenDriverService
{
    private readonly GestureScreenDriver _driver = new(o => o.GetComponent<FurnitureEditorElement>());

    public bool IsListening => _driver.IsListening;

    public void Initialize(Camera? camera, int selectableLayer)
    {
        _driver.Camera = camera;
        _driver.SelectableLayer = selectableLayer;
    }

    public Camera? GetCamera() => _driver.Camera;

    public void EnableScreen(ITouchEventListener screenEventListener) => _driver.EnableScreen(screenEventListener);

    public void DisableScreen() => _driver.DisableScreen();

    public IEditorElement? GetElementAt(Vector2 position) => _driver.GetElementAt(position);

    public bool IsOverUserInterface(Vector2 position) => _driver.IsOverUserInterface(position);
}

/// <summary>The room editor's grid checker: the grids of the room being edited, in checking order.</summary>
public sealed class RoomEditorGridCheckerService : GridListChecker
{
}
