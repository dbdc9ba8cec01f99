namespace Cadenzo.Engine;

/// <summary>
/// An on-screen button's side of the rig: while pressed it holds the named key
/// <see cref="keyName"/>. The UI button calls <see cref="Press"/> when a pointer goes down on it
/// and <see cref="Release"/> when it comes up; a button that is disabled, hidden or destroyed
/// lets go, so a key never sticks.
/// </summary>
public sealed class VirtualButton : Component
{
    public string keyName = "";

    private string? heldName;

    public bool isPressed => heldName != null;

    public void Press()
    {
        if (heldName != null || !isActiveAndEnabled) return;
        if (string.IsNullOrEmpty(keyName))
        {
            Log.Warning($"VirtualButton on '{gameObject.name}' has no key name; set keyName to the key it presses.");
            return;
        }
        heldName = keyName;
        InputRig.AddVirtualButtonHold(heldName, +1);
    }

    public void Release()
    {
        if (heldName == null) return;
        InputRig.AddVirtualButtonHold(heldName, -1);
        heldName = null;
    }

    protected internal override void OnDisable() => Release();
}
