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

    /// <summary>Largest configuration file read; a bigger one is ignored.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Reads the configuration once; a file that cannot be read or parsed is a logged warning and
    /// every lookup then returns its default.</summary>
    public DesktopMediation()
    {
        var path = Path.Combine(DataFolder.Resolve(), FileName);
        if (!DataFile.TryRead(path, MaxBytes, out var bytes, out var problem))
        {
            if (problem != null) Log.Warning($"{FileName} ignored: {problem}.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{FileName}: expected an object of key/value pairs.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            values.Clear();
            Log.Warning($"{FileName} ignored: {e.Message}");
        }
    }

    public bool IsInitialized => Time.UnscaledElapsed - createdAt >= ReadyAfterSeconds;

    public string GetRemoteValue(string key, string defaultValue) => values.GetValueOrDefault(key, defaultValue);
}
