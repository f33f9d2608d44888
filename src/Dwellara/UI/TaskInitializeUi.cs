using System;
using Dwellara.Kernel.Tasks;
using Dwellara.UI.Framework;

namespace Dwellara.UI;

/// <summary>The scene step that initialises the scene's UI system.</summary>
public class TaskInitializeUi : Task
{
    public UISystem? uiSystem;

    public override void DoStart()
    {
        (uiSystem ?? throw new InvalidOperationException($"{name} has no UI system.")).Initialize();
        Complete();
    }
}
