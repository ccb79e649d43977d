namespace Prismfall.Economy;

/// <summary>The services a simple event goes to.</summary>
[Flags]
public enum AnalyticsType
{
    None = 0,
    /// <summary>The engine's own analytics: reaches no service.</summary>
    EngineAnalytics = 1,
    Firebase = 2,
    AppsFlyer = 4,
    Facebook = 8,
    DefaultAd = 4,
    DefaultGame = 3,
    All = 13,
}
