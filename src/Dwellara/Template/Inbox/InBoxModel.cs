namespace Dwellara.Template.Inbox;

/// <summary>The player's inbox as the server sends it; replaced whole by each reply that carries it.</summary>
public class InBoxModel
{
}
