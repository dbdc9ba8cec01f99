namespace Cadenzo.Engine;

/// <summary>Fades, locks or lets pointers through a whole UI subtree at once.</summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;
    private bool interactableValue = true;
    private bool ignoreParentGroupsValue;

    private sealed class SharedState
    {
        public int switchChanges;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>Counts changes of any group's input switches, so controls re-read them only after one.</summary>
    internal static int switchChanges { get => sharedState.Value.switchChanges; private set => sharedState.Value.switchChanges = value; }

    /// <summary>Multiplies the alpha of every graphic below (clamped to [0, 1]).</summary>
    public float alpha { get => alphaValue; set => alphaValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }
    /// <summary>False: the buttons, sliders and dropdowns below take no input.</summary>
    public bool interactable
    {
        get => interactableValue;
        set { if (interactableValue != value) { interactableValue = value; switchChanges++; } }
    }
    /// <summary>False: pointers pass through the graphics below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>True: groups above do not affect this subtree.</summary>
    public bool ignoreParentGroups
    {
        get => ignoreParentGroupsValue;
        set { if (ignoreParentGroupsValue != value) { ignoreParentGroupsValue = value; switchChanges++; } }
    }
}
