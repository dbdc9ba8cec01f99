using Cadenzo.Engine;

/// <summary>
/// One lane's key in the settings (or, with <see cref="lanes"/> 0, the quick-retry key): a click (or
/// Enter) makes it listen, the next key pressed becomes the key unless it clashes or is one the
/// menus need (the status line says why), and Esc cancels. While it listens the scene's keyboard
/// navigation is held, so the key goes to the binding.
/// </summary>
public class KeyRebindButton : Component
{
    public int lanes;
    public int lane;
    public Text? caption;
    public Text? status;
    public KeyboardNavigator? navigator;
    /// <summary>Raised after a key was stored.</summary>
    public BindableEvent onRebound = new();

    private bool listening;
    private float captionSize;
    private int listenFrame;

    public bool isListening => listening;

    protected override void Start() => Refresh();

    public bool isRetryKey => lanes == 0;

    public void Refresh()
    {
        if (caption == null) return;
        if (captionSize <= 0) captionSize = caption.fontSize;
        caption.fontSize = captionSize;
        caption.text = listening ? "…" : LaneKeys.KeyLabel(isRetryKey ? QuickRetry.StoredKeys()[0] : LaneKeys.For(lanes)[lane]);
        // Long key names ("Space", "LeftControl") shrink to the button's width.
        float width = (GetComponent<RectTransform>()?.rect.width ?? 0f) - 12f;
        if (width > 0) FlowUi.FitOneLine(caption, width, captionSize, 20f);
    }

    /// <summary>Starts listening for the new key (the button's click).</summary>
    public void Listen()
    {
        listening = true;
        listenFrame = Time.frameCount;
        if (navigator != null) navigator.suspended = true;
        ModalInput.Take(this); // the key pressed next is the binding's alone
        Say(isRetryKey ? "Press the key to hold for a quick retry (Esc cancels)." : $"Press the key for lane {lane + 1} of {lanes} (Esc cancels).");
        Refresh();
    }

    protected override void Update()
    {
        // The frame of the click or Enter that started listening is not the key to bind.
        if (!listening || Time.frameCount <= listenFrame) return;
        var key = InputRig.FirstKeyDown();
        if (key == KeyCode.None) return;
        if (key == KeyCode.Escape)
        {
            Stop();
            Say("Key unchanged.");
            return;
        }
        if (isRetryKey)
        {
            var refusedRetry = QuickRetry.StoreKey(key);
            if (refusedRetry != null)
            {
                Say(refusedRetry);
                return;
            }
            Stop();
            Say($"Hold {LaneKeys.KeyLabel(key)} for half a second to retry a level.");
            onRebound.Invoke();
            return;
        }
        var keys = LaneKeys.For(lanes);
        var clash = LaneKeys.Clash(keys, lane, key);
        if (clash != null)
        {
            Say(clash);
            return;
        }
        keys[lane] = key;
        var refused = LaneKeys.Store(lanes, keys);
        Stop();
        Say(refused ?? $"Lane {lane + 1} of {lanes} is now {LaneKeys.KeyLabel(key)}.");
        if (refused == null) onRebound.Invoke();
    }

    protected override void OnDisable()
    {
        if (listening) Stop();
    }

    private void Stop()
    {
        listening = false;
        if (navigator != null) navigator.suspended = false;
        ModalInput.Release(this);
        Refresh();
    }

    private void Say(string text)
    {
        if (status != null) status.text = text;
    }
}
