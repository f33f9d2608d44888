using System;

namespace Dwellara.Services.Support;

/// <summary>A provider for builds without support: both screens throw.</summary>
public sealed class DummyProviderService : IHelpProviderService
{
    public void ShowConversation() => throw new NotImplementedException("This build has no customer support.");

    public void ShowFAQS() => throw new NotImplementedException("This build has no customer support.");
}
