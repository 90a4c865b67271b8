using System.Text.Json;
using Quorrel.Engine.Core;

namespace Quorrel.Platform;

/// <summary>The mediation layer on the desktop: ready a moment after start; remote values from
/// "remote-config.json" (an object of key → value) in the data folder, read once.</summary>
public sealed class DesktopMediation : IMediationSdk
{
    public const string FileName = "remote-config.json";
    public const float ReadyAfterSeconds = 1f;

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly float createdAt = Time.UnscaledElapsed;

    public DesktopMediation()
    {
        var path = Path.Combine(DataFolder.Resolve(), FileName);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{FileName}: expected an object of key/value pairs.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Warning($"{FileName} ignored: {e.Message}");
        }
    }

    public bool IsInitialized => Time.UnscaledElapsed - createdAt >= ReadyAfterSeconds;

    public string GetRemoteValue(string key, string defaultValue) => values.GetValueOrDefault(key, defaultValue);
}
