using Cadenzo.Engine;

/// <summary>
/// The layout editor's size slider: shows the stored common scale and, on every change, stores it
/// and hands it to the editor and in-play buttons, which take it on their next frame.
/// </summary>
public class iBtnSizer : Component
{
    private Slider? sizeslider;

    protected override void Start()
    {
        sizeslider = GetComponent<Slider>();
        if (sizeslider == null)
        {
            Log.Warning($"iBtnSizer on '{name}' has no Slider on its object; the button size cannot be changed.");
            return;
        }
        // Set before the listener is attached, so showing the stored value stores nothing.
        if (ControlScale.IsStored) sizeslider.value = ControlScale.Stored;
        sizeslider.onValueChanged.AddListener(_ => UpdateBtnsScale());
    }

    private void UpdateBtnsScale()
    {
        if (sizeslider == null) return;
        float v = ControlScale.Bound(sizeslider.value);
        StoredSettings.SetFloat(ControlScale.Key, v);
        MenuButtons.BtnsScale = v;
        Buttons.BtnScale = v;
    }
}
