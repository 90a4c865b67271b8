namespace Quorrel.Platform;

/// <summary>The ad-mediation layer: readiness and the remote variable lookup.</summary>
public interface IMediationSdk
{
    bool IsInitialized { get; }

    /// <summary>The remote text of <paramref name="key"/>, or <paramref name="defaultValue"/> when the service has none.</summary>
    string GetRemoteValue(string key, string defaultValue);
}
