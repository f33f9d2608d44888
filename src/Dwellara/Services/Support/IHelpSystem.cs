namespace Dwellara.Services.Support;

/// <summary>The customer-support front the game calls.</summary>
public interface IHelpSystem
{
    void ShowConversation();
    void ShowFAQS();
}
