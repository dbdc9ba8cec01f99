namespace Cadenzo.Engine;

/// <summary>
/// Base of the controls that take input (button, slider, dropdown, toggle): an
/// <see cref="interactable"/> switch, and a <see cref="targetGraphic"/> (the graphic on the same
/// object unless set) tinted with <see cref="colors"/> for normal, pressed and disabled.
/// A control is interactable only while enabled and while no <see cref="CanvasGroup"/> above it
/// forbids it.
/// </summary>
public abstract class Selectable : Component, IPointerUpHandler
{
    private bool interactableValue = true;
    private bool pressed;
    // What the last tint was made from: the frame's check is skipped while none of it changed
    // (a list of thousands of rows re-tints only after the hierarchy or a group changed).
    private Graphic? tintedGraphic;
    private Color tintedColor;
    private ColorBlock tintedColors;
    private int tintedHierarchy = -1, tintedSwitches = -1;

    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (!value) pressed = false;
            UpdateTint();
        }
    }

    /// <summary>True while a pointer that went down on this control is still down.</summary>
    public bool isPressed => pressed;

    public bool IsInteractable()
    {
        if (!interactableValue || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        UpdateTint();
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        UpdateTint();
    }

    protected internal override void LateUpdate()
    {
        if (targetGraphic != null && targetGraphic == tintedGraphic && targetGraphic.tint == tintedColor && colors == tintedColors
            && tintedHierarchy == Hierarchy.Version && tintedSwitches == CanvasGroup.switchChanges) return;
        UpdateTint();
    }

    protected internal override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressed = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        UpdateTint();
    }

    protected void UpdateTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.tint = !IsInteractable() ? colors.disabledColor : pressed ? colors.pressedColor : colors.normalColor;
        tintedGraphic = targetGraphic;
        tintedColor = targetGraphic.tint;
        tintedColors = colors;
        tintedHierarchy = Hierarchy.Version;
        tintedSwitches = CanvasGroup.switchChanges;
    }
}
