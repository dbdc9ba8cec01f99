using Cadenzo.Engine;

/// <summary>
/// Restarts the level when the retry key is held for <see cref="holdSeconds"/>: during play, from
/// the pause panel and from the results. Real time counts, so it works while the level is paused.
/// The key is the stored "QuickRetryKey" (a key code) when set, else the grave key or R.
/// </summary>
public class QuickRetry : Component
{
    public const string RetryKeySetting = "QuickRetryKey";
    public static readonly KeyCode[] DefaultKeys = { KeyCode.BackQuote, KeyCode.R };

    public OrvoGameManager? gameManager;
    public float holdSeconds = 0.5f;
    public KeyCode[] keys = DefaultKeys;
    /// <summary>0 to 1 while the key is held (a hint can show it filling).</summary>
    public FloatEvent onHoldProgress = new();

    private float heldSeconds;
    private bool fired;

    /// <summary>The keys that retry, from the stored settings.</summary>
    public static KeyCode[] StoredKeys()
    {
        int stored = StoredSettings.GetInt(RetryKeySetting, 0);
        return stored > 0 && Enum.IsDefined(typeof(KeyCode), stored) ? new[] { (KeyCode)stored } : DefaultKeys;
    }

    /// <summary>Stores the retry key; returns null when stored, else why it was refused (a menu key,
    /// or a key that presses a lane in one of the lane counts).</summary>
    public static string? StoreKey(KeyCode key)
    {
        if (Array.IndexOf(LaneKeys.Reserved, key) >= 0) return $"{LaneKeys.KeyLabel(key)} is kept for the menus; choose another key.";
        for (int lanes = LaneKeys.MinLanes; lanes <= LaneKeys.MaxLanes; lanes++)
            if (Array.IndexOf(LaneKeys.For(lanes), key) >= 0) return $"{LaneKeys.KeyLabel(key)} presses a lane with {lanes} lanes; choose another key.";
        StoredSettings.SetInt(RetryKeySetting, (int)key);
        return null;
    }

    protected override void Awake() => keys = StoredKeys();

    protected override void Update()
    {
        if (fired || gameManager == null) return;
        bool held = false;
        // A dialog over the level (the settings) has the keys: a key held there is no retry.
        if (ModalInput.IsWithinOwner(this))
            foreach (var k in keys) held |= InputRig.GetKey(k);
        if (!held)
        {
            if (heldSeconds > 0f) onHoldProgress.Invoke(0f);
            heldSeconds = 0f;
            return;
        }
        heldSeconds += Time.unscaledDeltaTime;
        onHoldProgress.Invoke(Math.Min(1f, heldSeconds / holdSeconds));
        if (heldSeconds < holdSeconds) return;
        fired = true;
        Log.Info("Quick retry: restarting the level.");
        gameManager.ReloadScene();
    }
}
