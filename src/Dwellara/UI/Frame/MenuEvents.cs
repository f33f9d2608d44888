using Dwellara.Kernel.Messaging;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>A menu or popup of the game frame changed state; the menu is the one in transition.</summary>
public abstract class MenuTransitionEvent : IMessageBusEvent
{
    protected MenuTransitionEvent(Menu menu) => Menu = menu;

    public Menu Menu { get; }
}

/// <summary>A menu starts to show.</summary>
public sealed class MenuOpeningEvent : MenuTransitionEvent
{
    public MenuOpeningEvent(Menu menu) : base(menu) { }
}

/// <summary>A menu has shown.</summary>
public sealed class MenuOpenEvent : MenuTransitionEvent
{
    public MenuOpenEvent(Menu menu) : base(menu) { }
}

/// <summary>A menu starts to hide.</summary>
public sealed class MenuClosingEvent : MenuTransitionEvent
{
    public MenuClosingEvent(Menu menu) : base(menu) { }
}

/// <summary>A menu has hidden.</summary>
public sealed class MenuClosedEvent : MenuTransitionEvent
{
    public MenuClosedEvent(Menu menu) : base(menu) { }
}
