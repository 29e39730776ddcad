using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Ads;

/// <summary>
/// The ad mediation network. Everything is called on the main thread and every event is raised
/// there. Full-screen formats: load, is-ready, show. Views (banner, medium rectangle): create,
/// show, hide, destroy; a created view loads by itself and reports loaded or load failed.
/// </summary>
public interface IAdMediation
{
    /// <summary>Where the consent flow puts the user; read afresh each time.</summary>
    ConsentGeography ConsentFlowUserGeography { get; }

    /// <summary>Raised once the network has initialised (after <see cref="Initialize"/>).</summary>
    event Action? SdkInitialized;

    /// <summary>Handlers registered for <see cref="SdkInitialized"/>; lets a caller see a double registration.</summary>
    int SdkInitializedHandlerCount { get; }

    /// <summary>Starts initialising; completion is reported through <see cref="SdkInitialized"/>, or never.</summary>
    void Initialize();

    void SetUserId(string userId);

    /// <summary>Mutes or unmutes every ad.</summary>
    void SetMuted(bool muted);

    /// <summary>The events of one format.</summary>
    AdFormatEvents Events(AdFormat format);

    // Full-screen formats (app-open, interstitial, rewarded).
    void Load(AdFormat format, string adUnitId);

    bool IsReady(AdFormat format, string adUnitId);

    /// <summary>Shows a loaded full-screen ad; <paramref name="placement"/> may be null (app-open).</summary>
    void Show(AdFormat format, string adUnitId, string? placement);

    // Ad views (banner, medium rectangle).
    void CreateView(AdFormat format, string adUnitId, AdViewPosition position);

    void SetViewWidth(AdFormat format, string adUnitId, float width);

    void SetViewBackgroundColor(AdFormat format, string adUnitId, Color color);

    void ShowView(AdFormat format, string adUnitId);

    void HideView(AdFormat format, string adUnitId);

    void DestroyView(AdFormat format, string adUnitId);

    /// <summary>Opens the network's own debugging screen.</summary>
    void ShowMediationDebugger();
}
