using Cadenzo.Engine;

/// <summary>
/// Shows or hides a level's on-screen lane buttons as the settings ask. In Auto mode they show
/// until the player presses a lane with a key; from that press on they are hidden, in this level
/// and the next ones. The pause button is not one of them and always stays.
/// </summary>
public class TouchButtonsVisibility : Component
{
    public GameObject[] laneButtons = Array.Empty<GameObject>();
    public LaneKeyBinder? keys;

    protected override void Start() => Apply(PlayerSettings.showTouchButtons);

    protected override void Update()
    {
        if (PlayerSettings.keyboardUsed || keys == null) return;
        foreach (var k in keys.keys)
        {
            if (!InputRig.GetKeyDown(k)) continue;
            PlayerSettings.keyboardUsed = true;
            Apply(PlayerSettings.showTouchButtons);
            return;
        }
    }

    private void Apply(bool show)
    {
        foreach (var b in laneButtons)
            if (b.IsAlive() && b.activeSelf != show) b.SetActive(show);
    }
}
