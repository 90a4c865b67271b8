namespace Quorrel.Platform;

/// <summary>A mediation layer for tests: ready when told, remote values from a dictionary.</summary>
public sealed class ScriptedMediation : IMediationSdk
{
    public bool IsInitialized { get; set; }
    public Dictionary<string, string> Values { get; } = new();
    public int Lookups { get; private set; }

    public string GetRemoteValue(string key, string defaultValue)
    {
        Lookups++;
        return Values.TryGetValue(key, out var v) ? v : defaultValue;
    }
}
