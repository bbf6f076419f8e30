using Engine;

namespace vx;

/// <summary>
/// The service accounts of the installation: app keys and ids, the attribution event tokens and the store id.
/// Read from the installation settings when the services start; the values are secrets of the accounts, so they
/// live in the settings files only and are never written to the log.
/// </summary>
public sealed class SdkSettings
{
    public const string KeyAttributionAppId = "sdk.attributionAppId";
    public const string KeyAnalyticsKey = "sdk.analyticsKey";
    public const string KeyMediationAppKey = "sdk.mediationAppKey";
    public const string KeyStoreId = "sdk.storeId";
    public const string KeyProductName = "app.productName";
    public const string AttributionTokenPrefix = "sdk.attributionToken.";
    public const string DefaultProductName = "LineHero";

    /// <summary>The settings file every build ships ("settings/settings.json" beside the program).</summary>
    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "settings", "settings.json");

    private readonly AppSettings source;

    private SdkSettings(AppSettings source)
    {
        this.source = source;
        AttributionAppId = source.GetText(KeyAttributionAppId);
        AnalyticsKey = source.GetText(KeyAnalyticsKey);
        MediationAppKey = source.GetText(KeyMediationAppKey);
        StoreId = source.GetText(KeyStoreId);
        ProductName = source.GetText(KeyProductName, DefaultProductName);
    }

    public static SdkSettings From(AppSettings settings) => new(settings ?? throw new ArgumentNullException(nameof(settings)));

    /// <summary>The settings the running services started with, else those of the running engine.</summary>
    public static SdkSettings Current =>
        SDKManager.Instance is { } sdk && sdk.IsAlive() && ReferenceEquals(sdk.Runtime, Runtime.Current) && sdk.Settings != null
            ? sdk.Settings
            : From(Runtime.Current.Settings);

    /// <summary>The attribution service's app id (32 hexadecimal digits).</summary>
    public string AttributionAppId { get; }

    /// <summary>The analytics key used when the manifest has none (24 hexadecimal digits).</summary>
    public string AnalyticsKey { get; }

    /// <summary>The mediation service's app key (8 hexadecimal digits).</summary>
    public string MediationAppKey { get; }

    /// <summary>The app's id in the store, for its store page.</summary>
    public string StoreId { get; }

    public string ProductName { get; }

    /// <summary>The attribution token of a named event ("login_day_2", "stage_50" ...); empty when the installation has none.</summary>
    public string AttributionToken(string eventName) => source.GetText(AttributionTokenPrefix + eventName);

    public override string ToString() => nameof(SdkSettings);
}
