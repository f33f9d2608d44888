using System;
using System.Collections.Generic;
using Dwellara.Kernel.Tasks;
using Dwellara.Screens.Dialog;
using Dwellara.UI.Framework;

namespace Dwellara.Screens;

/// <summary>The scene step that initialises the dialog box and the screens others open directly, once their services are in.</summary>
public class TaskInitializeScreens : Task
{
    public DialogController? dialog;
    public List<Menu> menus = new();

    public override void DoStart()
    {
        dialog?.Initialize();
        foreach (var menu in menus)
            menu.Initialize();
        Complete();
    }
}
