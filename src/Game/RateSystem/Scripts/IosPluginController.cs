namespace RateSystem;

/// <summary>The other mobile platform's bridge; it does nothing here.</summary>
public sealed class IosPluginController
{
    private object? _appPlatformData;

    public object? AppPlatformData => _appPlatformData;

    public void Initialize(object? appPlatformData) => _appPlatformData = appPlatformData;

    public void RequestInAppRate()
    {
    }
}
