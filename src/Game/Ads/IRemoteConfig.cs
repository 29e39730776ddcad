namespace HouseEscape.Game.Ads;

/// <summary>
/// The remote configuration. Tasks may complete on any thread; the game hands their
/// continuations to the main thread itself.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>The record of the last fetch; read after a fetch task has ended.</summary>
    RemoteConfigInfo Info { get; }

    /// <summary>Every activated value, in the service's own order. May throw.</summary>
    IReadOnlyDictionary<string, RemoteConfigValue> AllValues { get; }

    /// <summary>Fetches values unless the cached ones are younger than <paramref name="cacheExpiration"/>; the task ends canceled, faulted or completed.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values the active ones; true when anything changed.</summary>
    Task<bool> ActivateAsync();
}
