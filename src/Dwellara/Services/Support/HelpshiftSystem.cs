using System;

namespace Dwellara.Services.Support;

/// <summary>The support front: forwards both screens to the provider.</summary>
public sealed class HelpshiftSystem : IHelpSystem
{
    private readonly IHelpProviderService _provider;

    public HelpshiftSystem(IHelpProviderService provider) => _provider = provider ?? throw new ArgumentNullException(nameof(provider));

    public void ShowConversation() => _provider.ShowConversation();

    public void ShowFAQS() => _provider.ShowFAQS();
}
