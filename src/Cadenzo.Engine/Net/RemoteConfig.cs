using System.Text.Json;

namespace Cadenzo.Engine;

/// <summary>
/// The remote configuration service: a JSON object of keys and values fetched over HTTP, read by key
/// with a default. The address comes from the command line (<see cref="OverrideAddress"/>, the desktop
/// program's --remote-config option) or else from the stored setting "RemoteConfigUrl"; only http and
/// https addresses are used. Without an address, or when the fetch fails (timeout, HTTP error, body
/// over <see cref="MaxBytes"/>, not a JSON object), the values are the defaults the game shipped
/// (<see cref="SetDefaults"/>). Listeners are told of every completed fetch, whatever its outcome, on
/// the main thread at the start of a frame (never inside <see cref="FetchConfigs"/> itself).
/// </summary>
public static class RemoteConfig
{
    public const string AddressSettingKey = "RemoteConfigUrl";
    public const float DefaultTimeoutSeconds = 5f;
    public const long MaxBytes = 256 * 1024;

    private sealed class State
    {
        public readonly List<Action<RemoteConfigResponse>> listeners = new();
        public readonly List<PendingFetch> pending = new();
        public readonly List<PendingFetch> finished = new();
        public readonly HashSet<Action<RemoteConfigResponse>> failedListeners = new();
        public Dictionary<string, JsonElement> defaults = new(StringComparer.Ordinal);
        public Dictionary<string, JsonElement> values;
        public string? addressOverride;
        public bool hooked;
        public float timeoutSeconds = DefaultTimeoutSeconds;
        public State() => values = defaults;
        public bool hasDefaults;
        public RemoteConfigResponse? lastResponse;
    }

    private static readonly ContextSlot<State> state = new();

    private static List<Action<RemoteConfigResponse>> listeners => state.Value.listeners;
    private static List<PendingFetch> pending => state.Value.pending;
    private static List<PendingFetch> finished => state.Value.finished;
    private static HashSet<Action<RemoteConfigResponse>> failedListeners => state.Value.failedListeners;
    private static Dictionary<string, JsonElement> defaults { get => state.Value.defaults; set => state.Value.defaults = value; }
    private static Dictionary<string, JsonElement> values { get => state.Value.values; set => state.Value.values = value; }
    private static string? addressOverride { get => state.Value.addressOverride; set => state.Value.addressOverride = value; }
    private static bool hooked { get => state.Value.hooked; set => state.Value.hooked = value; }

    private sealed record PendingFetch(string address, WebRequest? request, string refusal);

    /// <summary>Seconds a fetch may take before it counts as failed.</summary>
    public static float timeoutSeconds { get => state.Value.timeoutSeconds; set => state.Value.timeoutSeconds = value; }

    /// <summary>True once the game has installed its shipped defaults (reset with the engine).</summary>
    public static bool hasDefaults { get => state.Value.hasDefaults; private set => state.Value.hasDefaults = value; }

    /// <summary>The response of the last completed fetch, or null before the first.</summary>
    public static RemoteConfigResponse? lastResponse { get => state.Value.lastResponse; private set => state.Value.lastResponse = value; }

    /// <summary>The address a fetch would use now: the override, else the stored setting, else empty.</summary>
    public static string address => addressOverride ?? StoredSettings.GetString(AddressSettingKey, "");

    /// <summary>Sets the address for this run over the stored setting (null removes the override). It
    /// survives engine resets, like the data folder override.</summary>
    public static void OverrideAddress(string? url) => addressOverride = string.IsNullOrWhiteSpace(url) ? null : url.Trim();

    /// <summary>Installs the shipped defaults from a JSON object text. Returns false (and keeps no
    /// defaults) when the text is not a JSON object.</summary>
    public static bool SetDefaults(string json)
    {
        if (!TryParseObject(System.Text.Encoding.UTF8.GetBytes(json ?? ""), out var parsed, out var reason))
        {
            Log.Error($"The shipped remote configuration defaults are not a JSON object of keys and values: {reason}");
            parsed = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            hasDefaults = false;
        }
        else hasDefaults = true;
        bool usingDefaults = ReferenceEquals(values, defaults);
        defaults = parsed;
        if (usingDefaults) values = defaults;
        return hasDefaults;
    }

    public static void AddFetchCompletedListener(Action<RemoteConfigResponse> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public static void RemoveFetchCompletedListener(Action<RemoteConfigResponse> listener) => listeners.Remove(listener);

    /// <summary>Starts a fetch (no user or app attributes are sent). Its listeners hear of it at the
    /// start of the frame after it completes.</summary>
    public static void FetchConfigs()
    {
        var url = address;
        PendingFetch fetch;
        if (string.IsNullOrWhiteSpace(url)) fetch = new PendingFetch("", null, "");
        else if (!WebRequest.TryHttpUri(url, out _, out var refusal)) fetch = new PendingFetch(url, null, refusal);
        else fetch = new PendingFetch(url, WebRequest.Get(url, timeoutSeconds, MaxBytes).Send(), "");
        pending.Add(fetch);
        if (!hooked)
        {
            FrameLoop.InputStage += DeliverCompleted;
            hooked = true;
        }
    }

    /// <summary>The value of <paramref name="key"/> as a bool, or <paramref name="defaultValue"/> when it
    /// is absent or not a bool (JSON true/false, or the strings "true"/"false").</summary>
    public static bool GetBool(string key, bool defaultValue = false)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String when bool.TryParse(v.GetString(), out var parsed): return parsed;
        }
        Log.Warning($"Remote configuration key \"{key}\" holds {Describe(v)}, not true or false; using {(defaultValue ? "true" : "false")}.");
        return defaultValue;
    }

    /// <summary>The value of <paramref name="key"/> as a string, or <paramref name="defaultValue"/> when it
    /// is absent or not a string.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? defaultValue;
        Log.Warning($"Remote configuration key \"{key}\" holds {Describe(v)}, not a string; using the default.");
        return defaultValue;
    }

    public static bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Forgets listeners, pending fetches, values and defaults (engine reset). The address
    /// override stays.</summary>
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        foreach (var f in pending) f.request?.Abort();
        pending.Clear();
        listeners.Clear();
        failedListeners.Clear();
        defaults = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        values = defaults;
        hasDefaults = false;
        lastResponse = null;
        timeoutSeconds = DefaultTimeoutSeconds;
        if (hooked) FrameLoop.InputStage -= DeliverCompleted;
        hooked = false;
    }

    private static void DeliverCompleted()
    {
        finished.Clear();
        foreach (var f in pending)
            if (f.request == null || f.request.isDone) finished.Add(f);
        if (finished.Count == 0) return;
        pending.RemoveAll(f => f.request == null || f.request.isDone);
        foreach (var f in finished)
        {
            var response = Apply(f);
            lastResponse = response;
            foreach (var listener in listeners.ToArray())
            {
                try { listener(response); }
                catch (Exception e)
                {
                    // Logged once per listener and without a stack trace: the game goes on without it.
                    if (failedListeners.Add(listener))
                        Log.Error($"A remote configuration listener failed ({listener.Method.DeclaringType?.Name}.{listener.Method.Name}): {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }

    private static RemoteConfigResponse Apply(PendingFetch f)
    {
        if (f.address.Length == 0)
        {
            values = defaults;
            return new RemoteConfigResponse(RemoteConfigStatus.NoAddress, "", "");
        }
        string failure;
        if (f.request == null) failure = f.refusal;
        else if (f.request.isNetworkError || f.request.isHttpError) failure = f.request.error;
        else if (TryParseObject(f.request.data ?? Array.Empty<byte>(), out var parsed, out var reason))
        {
            values = parsed;
            return new RemoteConfigResponse(RemoteConfigStatus.Fetched, f.address, "");
        }
        else failure = $"the answer is not a JSON object of keys and values: {reason}";
        values = defaults;
        Log.Warning($"Remote configuration from {f.address} could not be used ({failure}); using the shipped defaults.");
        return new RemoteConfigResponse(RemoteConfigStatus.Failed, f.address, failure);
    }

    private static bool TryParseObject(byte[] body, out Dictionary<string, JsonElement> parsed, out string reason)
    {
        parsed = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        reason = "";
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"the text is {Describe(doc.RootElement)}";
                return false;
            }
            int unreadable = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!TryName(p, out var name) || !IsReadable(p.Value)) { unreadable++; continue; }
                parsed[name] = p.Value.Clone();
            }
            if (unreadable > 0)
                Log.Warning($"Remote configuration: {unreadable} key(s) skipped because a key or text value holds an escape that is not valid Unicode (a lone surrogate such as \\ud800).");
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>The key of <paramref name="p"/>; false when it holds a lone surrogate escape, which no
    /// .NET string can hold.</summary>
    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>Whether a top-level text value can become a string (the getters read only those).</summary>
    private static bool IsReadable(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) return true;
        try
        {
            value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
