namespace Dwellara.Services.Support;

/// <summary>The support service behind the front.</summary>
public interface IHelpProviderService
{
    void ShowConversation();
    void ShowFAQS();
}
