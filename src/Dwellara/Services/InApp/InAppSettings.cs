namespace Dwellara.Services.InApp;

/// <summary>Store purchase settings; only <see cref="maxPurchaseTries"/> governs behaviour.</summary>
public sealed class InAppSettings
{
    public int _maxPurchaseTries = 1;
    public float _initialRetryDelay = 1f;
    public float _delayPerAditionalRetry = 0.5f;
    public string _googlePlayPublicKey = "";
    public bool _enableLibraryLogs;

    public int maxPurchaseTries => _maxPurchaseTries;

#if DEBUG
    public bool enableLibraryLogs => _enableLibraryLogs;
#else
    public bool enableLibraryLogs => false;
#endif
}
