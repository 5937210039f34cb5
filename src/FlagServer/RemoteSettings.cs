/*
 * Turns the operator's JSON file into the bytes sent to the game and keeps them until the file's
 * write time or length changes, so edits need no restart. Read looks at the file on each call and,
 * under the lock, returns the kept bytes or has Normalise build new ones from the Keys table. A
 * bad file throws before anything is kept, so later calls parse it again.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tervalor.FlagServer;

/// <summary>
/// Serves the game's remote settings from a JSON file the operator edits. Only the game's keys go out, each with
/// its proper JSON type; a key the file lacks is left out and the game uses its default.
/// </summary>
internal sealed partial class RemoteSettings(string? path, ILogger<RemoteSettings> logger)
{
    private enum Kind { Int, String, Bool }

    /// <summary>
    /// Both the filter and the order of the answer.
    /// </summary>
    private static readonly (string Key, Kind Kind)[] Keys =
    [
        ("interstitialLevelCount", Kind.Int),
        ("doubleButtonType", Kind.String),
        ("showInterstitialOnRestart", Kind.Bool),
        ("useAttribution", Kind.Bool),
        ("forceInternet", Kind.Bool),
        ("disableWorldMap", Kind.Bool),
        ("wwFlagVisibleMinuate", Kind.Int),
        ("wwFlagActiveMinuate", Kind.Int),
        ("wwAirButtonTimeSec", Kind.Int),
        ("blockBadWord", Kind.String),
    ];

    private readonly object gate = new();
    /// <summary>
    /// Guarded by the gate; callers get this same array, so they must not change it.
    /// </summary>
    private (DateTime Stamp, long Length, byte[] Body)? loaded;

    /// <summary>The answer; null when there is no settings file. Throws <see cref="FormatException"/> for a bad file.</summary>
    public byte[]? Read()
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var info = new FileInfo(path);
        if (!info.Exists)
            return null;
        lock (gate)
        {
            if (loaded is { } l && l.Stamp == info.LastWriteTimeUtc && l.Length == info.Length)
                return l.Body;
            var body = Normalise(File.ReadAllBytes(path));
            // Time and length were taken before the content was read, so an edit in between shows
            // as a mismatch on the next call.
            loaded = (info.LastWriteTimeUtc, info.Length, body);
            return body;
        }
    }

    private byte[] Normalise(byte[] raw)
    {
        JsonObject source;
        try
        {
            source = JsonNode.Parse(raw, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new FormatException("the remote settings file must hold a JSON object");
        }
        catch (JsonException ex)
        {
            throw new FormatException("the remote settings file is not valid JSON: " + ex.Message, ex);
        }

        var answer = new JsonObject();
        foreach ((var key, var kind) in Keys)
        {
            // A JSON null counts as missing, not as a wrong type.
            if (!source.TryGetPropertyValue(key, out var node) || node is null)
                continue;
            // Nothing is converted: for an Int key 5 passes, but "5", 5.5 and 3000000000 (too
            // large for int) throw, and one bad value refuses the whole file.
            answer[key] = kind switch
            {
                Kind.Int when node is JsonValue v && v.TryGetValue(out int i) => i,
                Kind.Bool when node is JsonValue v && v.TryGetValue(out bool b) => b,
                Kind.String when node is JsonValue v && v.TryGetValue(out string? s) => s,
                _ => throw new FormatException($"the remote setting \"{key}\" must be {(kind == Kind.Int ? "an integer" : kind == Kind.Bool ? "true or false" : "a string")}"),
            };
        }
        // Runs only when the file is parsed, so cached answers don't repeat the warnings.
        foreach (var entry in source)
        {
            if (!Array.Exists(Keys, k => k.Key == entry.Key))
                LogUnknownKey(logger, entry.Key);
        }
        return JsonSerializer.SerializeToUtf8Bytes(answer);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The remote settings file has the unknown key {Key}; it is not served")]
    private static partial void LogUnknownKey(ILogger logger, string key);
}
